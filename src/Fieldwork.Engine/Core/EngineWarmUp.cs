using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Work done once per process before the first scene so that play does not pay for first-use compilation: the
/// physics contact code and the JSON writers and readers of the engine's value types (a save's first write, a
/// bale's first drop, two bodies' first touch each cost a frame of 10–50 ms otherwise). It takes about 170 ms,
/// some 95 ms more than the first scene would spend compiling the same code anyway.
/// </summary>
internal static class EngineWarmUp
{
    private static bool _done;

    [Serializable]
    private sealed class Sample
    {
        public int number = 3;
        public float amount = 0.5f;
        public bool flag = true;
        public string text = "a";
        public Vector2 flat = new(1, 2);
        public Vector3 point = new(1, 2, 3);
        public Quaternion turn = Quaternion.Identity;
        public Color tint = Color.white;
        public int[] counts = { 1, 2, 3 };
        public List<Vector3> path = new() { Vector3.One };
        public List<string> names = new() { "b" };
    }

    public static void RunOnce()
    {
        if (_done) return;
        _done = true;
        PhysicsWarmUp.RunOnce();
        JsonUtility.FromJson<Sample>(JsonUtility.ToJson(new Sample()));
        // the warm-up's garbage (a whole physics world) goes now, not as a full collection in the middle of play
        GC.Collect();
    }
}
