/*
 * Holds the clocks, step lengths and frame count as static state that the engine's loop writes
 * through internal fields and game code reads through properties. While _inFixedStep is set,
 * deltaTime, time and timeAsDouble answer with fixed-step values, so the same game code works in
 * both kinds of step. Clocks are kept as doubles and narrowed to float on reading, so long runs
 * add up without float rounding.
 */
namespace Fieldwork.Engine;

/// <summary>Frame and game time. Hosts advance it; <see cref="timeScale"/> scales game time (0 freezes it).</summary>
public static class Time
{
    internal static double _time, _unscaledTime, _fixedTime, _realtime;
    internal static float _deltaTime, _unscaledDeltaTime, _timeScale = 1f;
    internal static int _frameCount;
    internal static bool _inFixedStep;

    public static float deltaTime => _inFixedStep ? fixedDeltaTime : _deltaTime;
    public static float unscaledDeltaTime => _unscaledDeltaTime;
    public static float smoothDeltaTime => deltaTime;
    public static float time => _inFixedStep ? (float)_fixedTime : (float)_time;
    public static double timeAsDouble => _inFixedStep ? _fixedTime : _time;
    public static float unscaledTime => (float)_unscaledTime;
    public static float fixedTime => (float)_fixedTime;
    public static float fixedUnscaledTime => (float)_fixedTime;
    public static float realtimeSinceStartup => (float)_realtime;
    public static double realtimeSinceStartupAsDouble => _realtime;
    public static float timeSinceLevelLoad => (float)(_time - _levelLoadTime);
    /// <summary>
    /// SceneRegistry.LoadNow copies _time here before building the scene; loaded at 10 and read at
    /// 12.5, timeSinceLevelLoad is 2.5.
    /// </summary>
    internal static double _levelLoadTime;
    public static int frameCount => _frameCount;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float maximumDeltaTime { get; set; } = 0.3333f;
    public static bool inFixedTimeStep => _inFixedStep;

    public static float timeScale
    {
        get => _timeScale;
        // Negative and NaN scales become 0, so game time cannot run backwards.
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Reset()
    {
        _time = _unscaledTime = _fixedTime = _realtime = _levelLoadTime = 0;
        _deltaTime = _unscaledDeltaTime = 0;
        _timeScale = 1f;
        _frameCount = 0;
        _inFixedStep = false;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 0.3333f;
    }
}
