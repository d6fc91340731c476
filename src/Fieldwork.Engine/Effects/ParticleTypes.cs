using System.Numerics;

namespace Fieldwork.Engine;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box, Circle }
public enum ParticleSystemCurveMode { Constant, TwoConstants }
public enum ParticleSystemGradientMode { Color, TwoColors }

/// <summary>A value that is either a constant or a random pick between two constants (floats convert to it).</summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin, constantMax;

    public MinMaxCurve(float constant) { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = constant; }
    public MinMaxCurve(float min, float max) { mode = ParticleSystemCurveMode.TwoConstants; constantMin = min; constantMax = max; }

    /// <summary>The constant (the upper constant in two-constant mode); writing it makes the curve constant.</summary>
    public float constant
    {
        readonly get => constantMax;
        set { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = value; }
    }

    /// <summary>The value for a random fraction <paramref name="lerp"/> in 0..1.</summary>
    public readonly float Evaluate(float lerp) =>
        mode == ParticleSystemCurveMode.Constant ? constantMax : constantMin + (constantMax - constantMin) * lerp;

    public static implicit operator MinMaxCurve(float v) => new(v);
}

/// <summary>A colour or a random pick between two colours (colours convert to it).</summary>
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin, colorMax;

    public MinMaxGradient(Color c) { mode = ParticleSystemGradientMode.Color; colorMin = colorMax = c; }
    public MinMaxGradient(Color min, Color max) { mode = ParticleSystemGradientMode.TwoColors; colorMin = min; colorMax = max; }

    public Color color
    {
        readonly get => colorMax;
        set { mode = ParticleSystemGradientMode.Color; colorMin = colorMax = value; }
    }

    public readonly Color Evaluate(float lerp) => mode == ParticleSystemGradientMode.Color ? colorMax : Color.Lerp(colorMin, colorMax, lerp);

    public static implicit operator MinMaxGradient(Color c) => new(c);
}

/// <summary>A number of particles emitted at once at <see cref="time"/> seconds into each cycle, repeated
/// <see cref="cycleCount"/> times (0 = every <see cref="repeatInterval"/> for the whole cycle).</summary>
public struct Burst
{
    public float time;
    public MinMaxCurve count;
    public int cycleCount;
    public float repeatInterval;
    public float probability;

    public Burst(float time, float count) : this(time, new MinMaxCurve(count)) { }
    public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }
}

/// <summary>One particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    internal float age;
}

/// <summary>A camera-facing puff the renderer draws for one live particle: world centre, world size (diameter),
/// colour (alpha included) and how far through its life it is (0 born, 1 about to go).</summary>
public readonly record struct BillboardDraw(Vector3 position, float size, Color color, float life = 0f);

/// <summary>A polyline the renderer draws for one visible <see cref="LineRenderer"/>: the first
/// <paramref name="count"/> entries of <paramref name="points"/> are world positions; width and colour go
/// linearly from start to end along the line; <paramref name="loop"/> joins the last point to the first.</summary>
public readonly record struct LineDraw(LineRenderer source, Vector3[] points, int count, float startWidth, float endWidth,
    Color startColor, Color endColor, bool loop);
