using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not expose, taken from the system GL library that backs Raylib's context
/// (GL 1.1 entry points, exported by every desktop GL library). Missing the library only loses the feature.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint Multisample = 0x809D;
    private static delegate* unmanaged<uint, void> _clear, _enable, _disable;
    private static bool _resolved;
    private static IntPtr _lib;
    private static delegate* unmanaged<byte*, IntPtr> _getProc;
    private static bool? _multisample;

    /// <summary>Switches multisampled rasterisation of what is drawn next on or off (the framebuffer keeps its
    /// samples); false when the GL call is not available.</summary>
    public static bool SetMultisample(bool on)
    {
        Resolve();
        if (_enable == null || _disable == null) return false;
        if (_multisample == on) return true;
        Rlgl.DrawRenderBatchActive();
        if (on) _enable(Multisample);
        else _disable(Multisample);
        _multisample = on;
        return true;
    }

    /// <summary>Whether multisampling was last switched on (null: not switched since the context began).</summary>
    public static bool? MultisampleState => _multisample;

    /// <summary>Forgets the state set last (a new GL context starts with its own).</summary>
    public static void ForgetState() => _multisample = null;

    /// <summary>Clears only the depth buffer (a camera that draws over the ones before it).</summary>
    public static bool ClearDepth()
    {
        Resolve();
        if (_clear == null) return false;
        Rlgl.DrawRenderBatchActive();
        _clear(DepthBufferBit);
        return true;
    }

    /// <summary>A GL entry point by name from the library behind Raylib's context, or zero.</summary>
    internal static IntPtr Proc(string name)
    {
        Resolve();
        if (_lib == IntPtr.Zero) return IntPtr.Zero;
        if (NativeLibrary.TryGetExport(_lib, name, out var fn) && fn != IntPtr.Zero) return fn;
        if (_getProc == null) return IntPtr.Zero;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return _getProc(p);
    }

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var n in names)
        {
            if (!NativeLibrary.TryLoad(n, Assembly.GetExecutingAssembly(), null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                _lib = lib;
                // GL 3 entry points come from the platform's look-up where the library does not export them
                if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var gp) || NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out gp))
                    _getProc = (delegate* unmanaged<byte*, IntPtr>)gp;
                _clear = (delegate* unmanaged<uint, void>)fn;
                if (NativeLibrary.TryGetExport(lib, "glEnable", out var en)) _enable = (delegate* unmanaged<uint, void>)en;
                if (NativeLibrary.TryGetExport(lib, "glDisable", out var dis)) _disable = (delegate* unmanaged<uint, void>)dis;
                return;
            }
        }
    }
}
