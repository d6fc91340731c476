using System.Numerics;
using Fieldwork.Engine;
using RColor = Raylib_cs.Color;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// The single place where engine space becomes Raylib space. The engine is left-handed (Y up, +Z forward,
/// +X right); Raylib is right-handed. Mirroring X maps one onto the other: a camera at -Z looking at +Z sees
/// engine +X on its right. Everything handed to Raylib (points, directions, model matrices) goes through here.
/// </summary>
/// <remarks>
/// Geometry is uploaded in engine local space unchanged. A front face is one whose <c>cross(b - a, c - a)</c>
/// points out of the front (seen from the front it winds clockwise on screen, the left-handed convention).
/// After the mirror such faces wind clockwise on Raylib's screen too, so the world pass culls Raylib's
/// "front" (counter-clockwise) faces: see <see cref="CullFaceForWorld"/>.
/// </remarks>
public static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>rlgl cull mode that keeps engine front faces once mirrored (RL_CULL_FACE_FRONT).</summary>
    public const int CullFaceForWorld = 0;
    /// <summary>rlgl's default (RL_CULL_FACE_BACK), restored for 2D drawing.</summary>
    public const int CullFaceDefault = 1;

    public static Vector3 Point(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    /// <summary>
    /// A model matrix for Raylib's DrawMesh from an engine local-to-world matrix. System.Numerics matrices act on
    /// row vectors; Raylib's act on column vectors, so the mirrored matrix is transposed on the way out.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static RColor ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
