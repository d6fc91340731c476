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
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _resolved;

    /// <summary>Clears only the depth buffer (a camera that draws over the ones before it).</summary>
    public static bool ClearDepth()
    {
        Resolve();
        if (_clear == null) return false;
        Rlgl.DrawRenderBatchActive();
        _clear(DepthBufferBit);
        return true;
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
                _clear = (delegate* unmanaged<uint, void>)fn;
                return;
            }
        }
    }
}
