using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests;

/// <summary>Steps a host frame by frame and notes the game time at which a watched value changes.</summary>
public static class Timeline
{
    public const float Frame = 1f / 60f;

    /// <summary>(seconds since the call, new value) for every change of <paramref name="probe"/> within
    /// <paramref name="seconds"/> of game time.</summary>
    public static List<(double at, T value)> Record<T>(GameTestHost host, float seconds, Func<T> probe)
    {
        var changes = new List<(double, T)>();
        double start = Time.timeAsDouble;
        T last = probe();
        host.AdvanceGame(0f);
        while (Time.timeAsDouble - start < seconds - 1e-6)
        {
            host.Step();
            T now = probe();
            if (!EqualityComparer<T>.Default.Equals(now, last)) changes.Add((Time.timeAsDouble - start, now));
            last = now;
        }
        return changes;
    }

    /// <summary>A change observed no earlier than <paramref name="expected"/> and within one frame after it.</summary>
    public static void AssertAt(double expected, double actual, string what)
    {
        Assert.True(actual >= expected - 1e-4 && actual <= expected + Frame + 1e-4,
            $"{what}: expected at {expected:F3} s, happened at {actual:F3} s");
    }
}
