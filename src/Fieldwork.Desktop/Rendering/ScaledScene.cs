using Raylib_cs;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// The world drawn at a fraction of the window's size (the quality level's render scale) into a picture of its
/// own, then stretched over the window with smooth filtering before the interface is drawn at full size. A
/// lower quality level draws fewer pixels, which is what makes it faster on a slow renderer.
/// </summary>
internal sealed class ScaledScene : IDisposable
{
    private RenderTexture2D _target;
    private bool _has;
    private int _width, _height;

    /// <summary>The render scale in use: within 0.25 to 1, and 1 when the window is too small to matter.</summary>
    public static float Clamp(float scale) => float.IsFinite(scale) ? Math.Clamp(scale, 0.25f, 1f) : 1f;

    /// <summary>Starts drawing into the scaled picture; false when the scale is 1 (draw straight to the window).</summary>
    public bool Begin(int windowWidth, int windowHeight, float scale)
    {
        scale = Clamp(scale);
        if (scale >= 0.999f || windowWidth <= 0 || windowHeight <= 0) return false;
        int w = Math.Max(1, (int)(windowWidth * scale)), h = Math.Max(1, (int)(windowHeight * scale));
        if (!_has || w != _width || h != _height)
        {
            Release();
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _has = true;
            _width = w;
            _height = h;
        }
        Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Ends the scaled picture and stretches it over the whole window.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        Raylib.EndTextureMode();
        // render textures are stored bottom-up
        var source = new Rectangle(0, 0, _width, -_height);
        var dest = new Rectangle(0, 0, windowWidth, windowHeight);
        Raylib.DrawTexturePro(_target.Texture, source, dest, System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private void Release()
    {
        if (_has) Raylib.UnloadRenderTexture(_target);
        _has = false;
    }

    public void Dispose() => Release();
}
