using Raylib_cs;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// A multisampled picture the size of the window that the world is drawn into when the quality level asks for
/// anti-aliasing; it is resolved into the window before the interface is drawn. The window itself has one sample,
/// so the interface and everything drawn over the whole screen cost one sample a pixel, not four (on a software
/// rasteriser the samples are most of a frame's cost). Without the GL 3 calls it needs, it stays off.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, FramebufferComplete = 0x8CD5;
    private const uint Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57;

    private static bool _resolved, _available;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers, _genRenderbuffers, _deleteFramebuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> _storageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> _attach;
    private static delegate* unmanaged<uint, uint> _status;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    private static delegate* unmanaged<uint, int*, void> _getInteger;

    private uint _fbo, _color, _depth;
    private int _width, _height, _samples;
    private bool _failed;

    /// <summary>Starts drawing the world into the target (cleared by the cameras as usual); false when it cannot be
    /// made, and the world is drawn straight to the window.</summary>
    public bool Begin(int width, int height, int samples)
    {
        if (width <= 0 || height <= 0 || samples <= 1 || _failed || !Available()) return false;
        samples = Math.Min(samples, SampleLimit());
        if (samples <= 1) return false;
        if (_fbo == 0 || width != _width || height != _height || samples != _samples)
        {
            Release();
            if (!Create(width, height, samples))
            {
                // a driver that refuses it once refuses it every frame: draw to the window from now on
                Release();
                _failed = true;
                Engine.Debug.LogWarning("Multisampled drawing is not available; the world is drawn without anti-aliasing");
                return false;
            }
        }
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(Framebuffer, _fbo);
        return true;
    }

    /// <summary>Resolves the samples into the window and goes on drawing there.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(ReadFramebuffer, _fbo);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blit(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    private bool Create(int width, int height, int samples)
    {
        uint fbo, color, depth;
        _genFramebuffers(1, &fbo);
        _genRenderbuffers(1, &color);
        _genRenderbuffers(1, &depth);
        _fbo = fbo; _color = color; _depth = depth;
        _bindRenderbuffer(Renderbuffer, color);
        _storageMultisample(Renderbuffer, samples, Rgba8, width, height);
        _bindRenderbuffer(Renderbuffer, depth);
        _storageMultisample(Renderbuffer, samples, Depth24Stencil8, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, fbo);
        _attach(Framebuffer, ColorAttachment0, Renderbuffer, color);
        _attach(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        bool complete = _status(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        _width = width; _height = height; _samples = samples;
        return complete;
    }

    private static int SampleLimit()
    {
        int max = 4;
        if (_getInteger != null) _getInteger(MaxSamples, &max);
        return Math.Max(1, max);
    }

    private static bool Available()
    {
        if (_resolved) return _available;
        _resolved = true;
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)GlNative.Proc("glGenFramebuffers");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlNative.Proc("glGenRenderbuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)GlNative.Proc("glDeleteFramebuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlNative.Proc("glDeleteRenderbuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlNative.Proc("glBindFramebuffer");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlNative.Proc("glBindRenderbuffer");
        _storageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GlNative.Proc("glRenderbufferStorageMultisample");
        _attach = (delegate* unmanaged<uint, uint, uint, uint, void>)GlNative.Proc("glFramebufferRenderbuffer");
        _status = (delegate* unmanaged<uint, uint>)GlNative.Proc("glCheckFramebufferStatus");
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlNative.Proc("glBlitFramebuffer");
        _getInteger = (delegate* unmanaged<uint, int*, void>)GlNative.Proc("glGetIntegerv");
        _available = _genFramebuffers != null && _genRenderbuffers != null && _deleteFramebuffers != null && _deleteRenderbuffers != null
            && _bindFramebuffer != null && _bindRenderbuffer != null && _storageMultisample != null && _attach != null
            && _status != null && _blit != null;
        return _available;
    }

    private void Release()
    {
        if (_fbo != 0) { uint f = _fbo; _deleteFramebuffers(1, &f); }
        if (_color != 0) { uint c = _color; _deleteRenderbuffers(1, &c); }
        if (_depth != 0) { uint d = _depth; _deleteRenderbuffers(1, &d); }
        _fbo = _color = _depth = 0;
    }

    public void Dispose() => Release();
}
