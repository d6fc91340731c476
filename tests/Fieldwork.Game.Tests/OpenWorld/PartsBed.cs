/*
 * Gives the part tests an engine host of their own, since xUnit creates and disposes an instance
 * per test, plus helpers that place objects and compare positions.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.OpenWorld;

/// <summary>A bare engine for the open world's parts.</summary>
public abstract class PartsBed : IDisposable
{
    protected readonly GameTestHost Host = new();

    public void Dispose() => Host.Dispose();

    protected static GameObject Go(string name, Vector3 at = default, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0, yaw, 0));
        return go;
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// Degrees from 0 to 360, so facing -X reads 270, not -90.
    /// </summary>
    protected static float Yaw(Transform t) => t.rotation.eulerAngles.Y;
}
