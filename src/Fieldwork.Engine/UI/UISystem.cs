namespace Fieldwork.Engine;

/// <summary>The UI layer of an engine: canvases, pointer events and the draw list.</summary>
public sealed partial class UISystem : EngineSystem
{
    /// <summary>Appends the screen-space canvases (by sorting order, back to front) and then this frame's
    /// immediate-mode labels to <paramref name="into"/>.</summary>
    public void BuildDrawList(List<UIDrawCommand> into) { }

    /// <summary>Appends the world-space canvases as seen by <paramref name="camera"/>, far to near.</summary>
    public void BuildWorldDrawList(Camera camera, List<UIDrawCommand> into) { }
}
