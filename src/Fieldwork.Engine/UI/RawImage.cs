namespace Fieldwork.Engine;

/// <summary>Shows a <see cref="RenderTexture"/> stretched over its rectangle, tinted by its colour. Without a
/// texture it draws nothing.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? texture;
}
