using System.Numerics;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine;

/// <summary>The UI lookups of the test host and the script driver ("click NAME", "expect text NAME").</summary>
internal static class UiLookup
{
    internal static Vector2? CenterOf(string nameOrPath)
    {
        var e = Engine.CurrentOrNull;
        if (e == null) return null;
        var ui = e.GetSystem<UISystem>();
        // a scene built this frame has not been laid out yet; size its canvases before measuring
        ui.UpdateCanvases();
        var rt = ui.FindUIElement(nameOrPath);
        return rt == null ? null : UISystem.ScreenCenterOf(rt);
    }

    internal static string? TextOf(string nameOrPath)
    {
        var e = Engine.CurrentOrNull;
        if (e == null) return null;
        var go = ObjectLookup.Find(nameOrPath, includeInactive: false);
        var text = go?.GetComponent<Text>() ?? go?.GetComponentInChildren<Text>();
        return text?.text;
    }
}
