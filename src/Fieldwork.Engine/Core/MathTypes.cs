/*
 * Supplies the engine's maths: scalar helpers, engine-style members on the System.Numerics vectors
 * and quaternions, random numbers, and colour, box and rectangle values. The Vector3 and
 * Quaternion extensions mostly forward to Vec and Quat, which in turn build on Mathf, so a change
 * to a low-level helper reaches the layers above. Vector and quaternion angles are in degrees
 * unless a parameter name says radians, with +Y up and +Z forward. Directions too short to
 * normalise yield a defined result, such as a zero vector or the identity, rather than NaN. Most
 * functions are pure, but Random shares one generator and SmoothDamp reads Time.deltaTime by
 * default.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>Scalar helpers with the usual game-engine semantics (angles in degrees, clamped lerps).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, not a rounding tolerance; use Approximately to compare computed
    /// values.
    /// </summary>
    public const float Epsilon = float.Epsilon;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;

    public static float Abs(float v) => MathF.Abs(v);
    public static int Abs(int v) => Math.Abs(v);
    public static float Min(float a, float b) => a < b ? a : b;
    /// <summary>
    /// An empty array gives 0 instead of the exception that LINQ's Min would throw.
    /// </summary>
    public static float Min(params float[] v) => v.Length == 0 ? 0 : v.Min();
    public static int Min(int a, int b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Max(params float[] v) => v.Length == 0 ? 0 : v.Max();
    public static int Max(int a, int b) => a > b ? a : b;
    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    public static float Sqrt(float f) => MathF.Sqrt(f);
    /// <summary>
    /// The trigonometric wrappers work in radians; convert with Deg2Rad and Rad2Deg.
    /// </summary>
    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Tan(float f) => MathF.Tan(f);
    public static float Asin(float f) => MathF.Asin(f);
    public static float Acos(float f) => MathF.Acos(f);
    public static float Atan(float f) => MathF.Atan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Exp(float p) => MathF.Exp(p);
    public static float Log(float f) => MathF.Log(f);
    public static float Log10(float f) => MathF.Log10(f);
    public static float Floor(float f) => MathF.Floor(f);
    public static float Ceil(float f) => MathF.Ceiling(f);
    /// <summary>
    /// Halves go to the nearest even number, here and in RoundToInt: 0.5 gives 0, 1.5 gives 2 and
    /// 2.5 gives 2.
    /// </summary>
    public static float Round(float f) => MathF.Round(f);
    /// <summary>
    /// Flooring before the cast matters below zero: -0.5 gives -1, where a bare cast would give 0.
    /// </summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    public static int RoundToInt(float f) => (int)MathF.Round(f);
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Works for descending ranges too: InverseLerp(10, 0, 2.5) is -7.5 / -10 = 0.75. Equal ends
    /// give 0 to avoid dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a != b ? Clamp01((v - a) / (b - a)) : 0f;
    /// <summary>
    /// Returns the target itself once it is within reach, so repeated steps land on it exactly and
    /// do not oscillate. A negative maxDelta moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor rather than a remainder makes negative input wrap upwards: Repeat(-30, 360) is -30 +
    /// 360 = 330. The clamp catches rounding that lands just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a sawtooth of twice the length into a triangle wave: PingPong(5, 3) repeats to 5
    /// within 6, then gives 3 - |5 - 3| = 1.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }
    /// <summary>
    /// Shortest signed turn, in (-180, 180]: from 350 to 10 it is 20, from 10 to 350 the repeated
    /// 340 becomes -20. A half turn comes out as +180.
    /// </summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }
    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 360, not 0.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        // Within reach the target is returned as given, so the value can jump by full turns: from
        // 350 to 10 with a step of 30 gives 10. Otherwise it continues from current: a step of 5
        // gives 355.
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic 3t² - 2t³ has zero slope at both ends; t = 0.25 becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
    /// <summary>
    /// The tolerance is relative, about 0.001 for values near 1000. The tiny floor lets two zeros
    /// compare equal, but 0 and 1e-7 still count as different.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Eases towards the target like a critically damped spring. currentVelocity carries the motion
    /// between calls, so the caller must keep one variable per smoothed value and pass it back
    /// unchanged.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity, float deltaTime = -1f)
    {
        // A negative step, the default, means the current frame's delta.
        if (deltaTime < 0f) deltaTime = Time.deltaTime;
        // The lower limit keeps the division below finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A cheap approximation of e^-x: for x = 1 it gives 1 / 2.715 = 0.3683, against 0.3679.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limits speed by capping the distance still to cover, then moves the working target
        // closer to match. originalTo keeps the real one for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step passed the target: rising and now above it, or not rising and now at
        // or below it. The value then snaps to the target and the velocity becomes 0; the minimum
        // divisor avoids 0 / 0 when deltaTime is 0.
        if (originalTo - current > 0.0f == output > originalTo)
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / MathF.Max(deltaTime, 1e-6f);
        }
        return output;
    }

    /// <summary>Smooth 2D value noise in [0, 1].</summary>
    public static float PerlinNoise(float x, float y)
    {
        // Maps a grid point to a repeatable value from 0 to 1 inclusive: the low 16 bits divided
        // by 65535. Integer overflow is part of the mixing, hence unchecked.
        static float Hash(int i, int j)
        {
            unchecked
            {
                int h = i * 374761393 + j * 668265263;
                h = (h ^ (h >> 13)) * 1274126177;
                return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
            }
        }
        // Floor keeps the fractions in [0, 1) for negative coordinates too: x = -0.25 gives cell
        // -1 and fraction 0.75.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        // Smoothed weights have zero slope at cell borders, so neighbouring cells join without a
        // visible crease.
        float u = xf * xf * (3 - 2 * xf), v = yf * yf * (3 - 2 * yf);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return LerpUnclamped(LerpUnclamped(a, b, u), LerpUnclamped(c, d, u), v);
    }
}

/// <summary>
/// Engine-style members on the System.Numerics vectors. Note: <c>Vector3.Lerp</c> of System.Numerics does not clamp;
/// use <c>Vector3.LerpClamped</c> when t may leave 0..1.
/// </summary>
public static class Vector3Extensions
{
    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        /// <summary>Unit vector, or zero when the length is below 1e-5.</summary>
        public Vector3 normalized => Vec.Normalize(v);
    }

    /// <summary>
    /// The receiver is taken by reference so that the setters change the caller's variable and not
    /// a copy.
    /// </summary>
    extension(ref Vector3 v)
    {
        public float x { get => v.X; set => v.X = value; }
        public float y { get => v.Y; set => v.Y = value; }
        public float z { get => v.Z; set => v.Z = value; }
    }

    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;
        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
        public static float Angle(Vector3 a, Vector3 b) => Vec.Angle(a, b);
        public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis) => Vec.SignedAngle(a, b, axis);
        public static Vector3 MoveTowards(Vector3 a, Vector3 b, float maxDelta) => Vec.MoveTowards(a, b, maxDelta);
        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 n) => Vec.ProjectOnPlane(v, n);
        public static Vector3 Project(Vector3 v, Vector3 n) => Vec.Project(v, n);
        public static Vector3 ClampMagnitude(Vector3 v, float max) => Vec.ClampMagnitude(v, max);
        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
        public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => Vec.Slerp(a, b, t);
        public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta) =>
            Vec.RotateTowards(current, target, maxRadiansDelta, maxMagnitudeDelta);
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
            float maxSpeed = float.PositiveInfinity, float deltaTime = -1f) =>
            Vec.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
    }

}

/// <summary>
/// Vector2 counterparts of the Vector3 members, with the arithmetic written here instead of in a
/// helper class.
/// </summary>
public static class Vector2Extensions
{
    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        // Compares squared length, so 1e-10 means a length of 1e-5, the same cut-off as
        // Vec.Normalize.
        public Vector2 normalized => v.LengthSquared() < 1e-10f ? Vector2.Zero : v / v.Length();
    }

    extension(ref Vector2 v)
    {
        public float x { get => v.X; set => v.X = value; }
        public float y { get => v.Y; set => v.Y = value; }
    }

    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => Vector2.UnitY;
        public static Vector2 down => -Vector2.UnitY;
        public static Vector2 right => Vector2.UnitX;
        public static Vector2 left => -Vector2.UnitX;
        public static Vector2 LerpClamped(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));
        public static Vector2 MoveTowards(Vector2 a, Vector2 b, float maxDelta)
        {
            var d = b - a;
            float len = d.Length();
            // The zero test matters when maxDelta is negative: coincident points would otherwise
            // divide by zero.
            return len <= maxDelta || len == 0f ? b : a + d / len * maxDelta;
        }
        public static float Angle(Vector2 a, Vector2 b)
        {
            float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
            if (denom < 1e-15f) return 0f;
            // Rounding can push the cosine slightly past 1, where Acos returns NaN; the clamp
            // prevents that.
            return MathF.Acos(Mathf.Clamp(Vector2.Dot(a, b) / denom, -1f, 1f)) * Mathf.Rad2Deg;
        }
        // Compares squares to avoid a square root for short vectors. With max = 2, (3, 4) has 25 >
        // 4 and becomes (1.2, 1.6).
        public static Vector2 ClampMagnitude(Vector2 v, float max) =>
            v.LengthSquared() > max * max ? Vector2.Normalize(v) * max : v;
    }

}

public static class QuaternionExtensions
{
    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees, each in [0, 360), for the Z-then-X-then-Y convention.</summary>
        public Vector3 eulerAngles => Quat.ToEuler(q);
        public Quaternion normalized => Quaternion.Normalize(q);
    }

    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;
        public static Quaternion Euler(float x, float y, float z) => Quat.Euler(x, y, z);
        public static Quaternion Euler(Vector3 e) => Quat.Euler(e.X, e.Y, e.Z);
        public static Quaternion AngleAxis(float degrees, Vector3 axis) => Quat.AngleAxis(degrees, axis);
        public static Quaternion LookRotation(Vector3 forward) => Quat.LookRotation(forward, Vector3.UnitY);
        public static Quaternion LookRotation(Vector3 forward, Vector3 up) => Quat.LookRotation(forward, up);
        public static Quaternion FromToRotation(Vector3 from, Vector3 to) => Quat.FromToRotation(from, to);
        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees) => Quat.RotateTowards(from, to, maxDegrees);
        public static float Angle(Quaternion a, Quaternion b) => Quat.Angle(a, b);
        /// <summary>Rotates a vector: <c>q * v</c>.</summary>
        public static Vector3 operator *(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
    }
}

/// <summary>Vector helpers (also reachable as static members on Vector3).</summary>
public static class Vec
{
    /// <summary>
    /// Returns exactly Vector3.Zero for very short input, where dividing by the length could give
    /// NaN. AngleAxis, LookRotation and FromToRotation test for that exact value, so keep it.
    /// </summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float angle = Angle(a, b);
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(a, b)));
        // The sign says on which side of the axis the turn lies: X to Y is 90 about +Z and -90
        // about -Z. Parallel or opposite vectors have no side and count as positive, which keeps
        // 180 from turning into 0.
        return angle * (sign == 0 ? 1 : sign);
    }

    public static Vector3 MoveTowards(Vector3 a, Vector3 b, float maxDelta)
    {
        var d = b - a;
        float len = d.Length();
        return len <= maxDelta || len == 0f ? b : a + d / len * maxDelta;
    }

    /// <summary>
    /// Dividing by the squared length lets n have any non-zero length. For a zero n this returns v
    /// and Project returns zero, so the two results still add up to v.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 n)
    {
        float sq = n.LengthSquared();
        return sq < 1e-15f ? v : v - n * (Vector3.Dot(v, n) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 n)
    {
        float sq = n.LengthSquared();
        return sq < 1e-15f ? Vector3.Zero : n * (Vector3.Dot(v, n) / sq);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max) =>
        v.LengthSquared() > max * max ? Normalize(v) * max : v;

    /// <summary>
    /// Turns the direction and blends the length separately: halfway from (2, 0, 0) to (0, 4, 0)
    /// points 45 degrees between them with length 3.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        // A near-zero vector has no direction to rotate, so blend in a straight line.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var q = Quat.FromToRotation(a, b);
        var partial = Quaternion.Slerp(Quaternion.Identity, q, t);
        return Vector3.Transform(a / la, partial) * Mathf.LerpUnclamped(la, lb, t);
    }

    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float lc = current.Length(), lt = target.Length();
        if (lc < 1e-6f || lt < 1e-6f) return MoveTowards(current, target, maxMagnitudeDelta);
        float angle = Angle(current, target) * Mathf.Deg2Rad;
        // Fraction of the full turn allowed in this step: 30 degrees of a 90 degree gap gives 1/3.
        // A negligible angle uses 1 to avoid dividing by zero.
        float t = angle < 1e-6f ? 1f : MathF.Min(1f, maxRadiansDelta / angle);
        var q = Quaternion.Slerp(Quaternion.Identity, Quat.FromToRotation(current, target), t);
        var dir = Vector3.Transform(current / lc, q);
        // The length moves by its own limit, independently of the turn.
        return dir * Mathf.MoveTowards(lc, lt, maxMagnitudeDelta);
    }

    /// <summary>
    /// Each axis is damped on its own, so maxSpeed limits each component and not the length of the
    /// combined velocity.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity, float deltaTime = -1f)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}

/// <summary>Quaternion helpers in degrees (also reachable as static members on Quaternion).</summary>
public static class Quat
{
    /// <summary>Rotation by z about Z, then x about X, then y about Y (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        // CreateFromAxisAngle expects a unit axis, so callers may pass any length; a zero axis
        // means no rotation.
        var n = Vec.Normalize(axis);
        if (n == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, degrees * Mathf.Deg2Rad);
    }

    /// <summary>Rotation whose +Z looks along <paramref name="forward"/> with +Y towards <paramref name="up"/>;
    /// identity for a zero direction, and a stable fallback up when the two are parallel.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vec.Normalize(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        var u = Vec.Normalize(up);
        if (u == Vector3.Zero) u = Vector3.UnitY;
        // Up cross forward gives right: Y cross Z is X. A near-zero result means the two are
        // parallel and define no right vector.
        var r = Vector3.Cross(u, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // forward parallel to up: pick another up
            u = MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
            r = Vector3.Cross(u, f);
            if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        // Rebuild up from the other two so that the basis is orthogonal; the up argument is only a
        // hint and need not be perpendicular to forward.
        u = Vector3.Cross(f, r);
        // rows: right, up, forward as the basis images of X, Y, Z
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Shortest rotation that takes one direction to the other; the input lengths do not matter.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vec.Normalize(from);
        var b = Vec.Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite directions have no unique axis and their cross product vanishes. Any
        // perpendicular serves for the half turn: X cross a, or Y cross a when a lies along X.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product with 1 + cos as w, once normalised, is the half-angle quaternion, with
        // no trigonometry needed. X to Y gives (0, 0, 1, 1) / √2, which is 90 degrees about Z.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the absolute dot product selects the shorter way and
        // keeps the result within 0 to 180.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // Differences below about 0.16 degrees are reported as 0, and RotateTowards then returns
        // its target directly.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Inverse of <see cref="Euler"/>: degrees in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Matrix of q applied to basis vectors; with R = Ry * Rx * Rz, element (1,2) of the column form is -sin(x).
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // With x within about 0.26 degrees of ±90, the Y and Z turns share one axis and cannot be
        // told apart. z is set to 0 and y carries the combined turn.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            // Asin covers only -90 to 90, so other pitches return as an equivalent triple:
            // Euler(100, 0, 0) reads back as (80, 180, 180).
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps the sign, so -30 stays -30 and then becomes 330.
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        // Rounding noise just below zero, such as -0.0001, would show as 359.9999; snapping it to
        // 0 also keeps 360 itself out of the range.
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }
}

/// <summary>Seedable random numbers: int ranges exclude the maximum, float ranges include it.</summary>
public static class Random
{
    /// <summary>
    /// One generator serves every member here, so each extra draw changes the values that follow.
    /// Until InitState is called the sequence differs between runs.
    /// </summary>
    private static System.Random _rng = new();

    public static void InitState(int seed) => _rng = new System.Random(seed);
    /// <summary>
    /// An empty or reversed range returns the minimum; System.Random.Next would throw for a
    /// reversed one.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);
    /// <summary>
    /// NextDouble stays below 1, but the cast to float can round up to 1, which is how max can be
    /// reached.
    /// </summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);
    public static float value => (float)_rng.NextDouble();
    public static Vector3 insideUnitSphere
    {
        get
        {
            // Draws points in the cube until one falls inside the ball, which keeps the
            // distribution even. About 52% are accepted, so the number of draws taken from the
            // generator varies from call to call.
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    public static Vector2 insideUnitCircle
    {
        get
        {
            // The same rejection method in a square, where about 79% of the points are accepted.
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    /// <summary>
    /// A point too close to the centre normalises to zero, so up is returned to guarantee a unit
    /// vector.
    /// </summary>
    public static Vector3 onUnitSphere => Vec.Normalize(insideUnitSphere) is var n && n != Vector3.Zero ? n : Vector3.UnitY;
    public static Quaternion rotation => Quat.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}

/// <summary>RGBA colour, components 0..1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Components are stored as given, without clamping, so scaled colours may leave 0..1.
    /// </summary>
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color yellow => new(1, 0.92f, 0.016f);
    public static Color cyan => new(0, 1, 1);
    public static Color magenta => new(1, 0, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;
    public static Color clear => new(0, 0, 0, 0);
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }
    /// <summary>
    /// Reads 0xRRGGBB: 0xFF8000 gives r = 1, g = 128 / 255 = 0.502 and b = 0. The top byte is
    /// ignored; alpha comes from its own argument.
    /// </summary>
    public static Color FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
    /// <summary>
    /// Alpha is scaled as well, so halving an opaque colour also makes it half transparent.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    /// <summary>
    /// Exact comparison: colours that went through arithmetic may differ in the last bits and
    /// compare unequal.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}

/// <summary>An axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 center;
    /// <summary>
    /// Half the size along each axis; the constructor and the size property convert from and to the
    /// full size.
    /// </summary>
    public Vector3 extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;
    public void SetMinMax(Vector3 min, Vector3 max) { center = (min + max) * 0.5f; extents = (max - min) * 0.5f; }
    /// <summary>
    /// The box only grows. A default Bounds is a point at the origin, so adding (5, 5, 5) to it
    /// spans 0 to 5; start from the first point if the origin does not belong.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    /// <summary>
    /// Two opposite corners are enough, because both boxes are axis-aligned.
    /// </summary>
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    public readonly bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    /// <summary>
    /// Boxes overlap when their ranges overlap on all three axes; boxes that merely touch count as
    /// intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds b) =>
        min.X <= b.max.X && max.X >= b.min.X && min.Y <= b.max.Y && max.Y >= b.min.Y && min.Z <= b.max.Z && max.Z >= b.min.Z;
    /// <summary>
    /// A point already inside the box is returned unchanged.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);
}

/// <summary>A 2D rectangle (x, y is the minimum corner).</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    /// <summary>
    /// The minimum edges are inside and the maximum edges outside, so a point on the border of two
    /// adjoining rectangles belongs to one of them. Zero or negative sizes contain nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {width}, {height})");
}
