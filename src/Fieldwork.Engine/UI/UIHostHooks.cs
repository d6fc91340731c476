using System.Numerics;
using System.Runtime.CompilerServices;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine;

/// <summary>Gives the test host and the script driver the UI lookups ("click NAME", "expect text NAME").</summary>
internal static class UIHostHooks
{
#pragma warning disable CA2255 // the engine library installs its own lookups when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        HostHooks.UiCenter ??= CenterOf;
        HostHooks.UiText ??= TextOf;
    }

    private static Vector2? CenterOf(string nameOrPath)
    {
        var e = Engine.CurrentOrNull;
        if (e == null) return null;
        var ui = e.GetSystem<UISystem>();
        // a scene built this frame has not been laid out yet; size its canvases before measuring
        ui.UpdateCanvases();
        var rt = ui.FindUIElement(nameOrPath);
        return rt == null ? null : UISystem.ScreenCenterOf(rt);
    }

    private static string? TextOf(string nameOrPath)
    {
        var e = Engine.CurrentOrNull;
        if (e == null) return null;
        var go = ObjectLookup.Find(nameOrPath, includeInactive: false);
        var text = go?.GetComponent<Text>() ?? go?.GetComponentInChildren<Text>();
        return text?.text;
    }
}
