using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fieldwork.Engine;

/// <summary>
/// Runs a few steps of a small private world once per process, before the first scene: boxes, a sphere and a
/// capsule falling onto a triangle floor and a block, knocking into each other and apart. The contact code is
/// compiled then, not in the middle of play when two bodies first touch (that cost a 30–50 ms frame).
/// </summary>
internal static class PhysicsWarmUp
{
    private static bool _done;

    public static void RunOnce()
    {
        if (_done) return;
        _done = true;
        var world = new World { SubstepCount = 2, SolverIterations = (8, 4), AllowDeactivation = true };

        // a floor of two triangles, as the terrain is made, and a block standing on it
        var verts = new[] { new JVector(-20, 0, -20), new JVector(20, 0, -20), new JVector(20, 0, 20), new JVector(-20, 0, 20) };
        var floor = world.CreateRigidBody();
        floor.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(verts, new[] { 0, 2, 1, 0, 3, 2 }, false)).ToArray(), MassInertiaUpdateMode.Preserve);
        floor.MotionType = MotionType.Static;
        var block = world.CreateRigidBody();
        block.AddShape(new BoxShape(2f, 2f, 2f), MassInertiaUpdateMode.Preserve);
        block.Position = new JVector(0, 1, 0);
        block.MotionType = MotionType.Static;

        Body(world, new TransformedShape(new BoxShape(1f, 0.6f, 1.4f), new JVector(0, 0.1f, 0), JMatrix.CreateRotationY(0.3f)), new JVector(0.4f, 2.35f, 0), new JVector(0, -2f, 0));
        Body(world, new SphereShape(0.4f), new JVector(-1.5f, 0.4f, 0), new JVector(8f, 0, 0));
        Body(world, new CapsuleShape(0.3f, 1f), new JVector(1.5f, 0.9f, 0.5f), new JVector(-6f, 1f, 0));
        Body(world, new BoxShape(0.5f), new JVector(0, 0.3f, 1.6f), new JVector(0, 0, -9f));
        for (int i = 0; i < 20; i++) world.Step(1f / 60f, false);
        world.Clear();
    }

    private static void Body(World world, RigidBodyShape shape, JVector at, JVector velocity)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = at;
        b.Velocity = velocity;
    }
}
