/*
 * Gives each panel test its own GameTestHost and a chosen screen size, offers Ui for building bare
 * RectTransform objects, and puts shared settings back afterwards.
 */
using Fieldwork.Engine.Testing;
using Fieldwork.Game.Tests.Menu;

namespace Fieldwork.Game.Tests.Panels;

using Engine = Fieldwork.Engine.Engine;

/// <summary>An empty engine on a fresh store; tests build the objects they need.</summary>
public abstract class PanelBed : IDisposable
{
    protected readonly GameTestHost Host;

    protected PanelBed(int width = 1280, int height = 720)
    {
        Host = new GameTestHost();
        Screen.SetSize(width, height);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        // Fog and the screen size are static, so a test's values would otherwise leak into the
        // next one.
        RenderSettings.fog = false;
        Screen.SetSize(1280, 720);
    }

    protected static RectTransform Ui(string name, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent != null) go.transform.SetParent(parent, false);
        return (RectTransform)go.transform;
    }
}
