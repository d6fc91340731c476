namespace Fieldwork.Engine;

/// <summary>
/// A picture a camera draws into (see <see cref="Camera.targetTexture"/>), shown on the interface by a
/// <see cref="RawImage"/>. Only its size lives here; the renderer keeps the pixels. Headless, nothing is drawn.
/// </summary>
public sealed class RenderTexture
{
    public readonly int width;
    public readonly int height;
    public string name = "RenderTexture";

    public RenderTexture(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
    }
}
