/*
 * Drops a box onto a static ground under several rotation constraints and checks, through a
 * ContactLog on each object, that both sides record the collision once.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.PhysicsSuite;

/// <summary>A body whose rotation is frozen still reports its collisions (a vehicle kept upright by its constraints
/// bumping a wall).</summary>
public class FrozenBodyContactTests
{
    [Theory]
    [InlineData(RigidbodyConstraints.None)]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ)]
    public void A_falling_box_reports_the_ground_whatever_its_constraints(RigidbodyConstraints constraints)
    {
        using var host = new EngineTestHost();
        var (ground, body) = host.Engine.Build(() =>
        {
            var g = new GameObject("Ground");
            g.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
            var b = new GameObject("Body");
            b.transform.position = new Vector3(0, 2, 0);
            b.AddComponent<BoxCollider>();
            b.AddComponent<Rigidbody>().constraints = constraints;
            return (g.AddComponent<ContactLog>(), b.AddComponent<ContactLog>());
        });
        // The body's centre starts 1.5 above the ground's top face, so 1.5 s is ample time to
        // land. Expecting exactly one hit also rules out a bounce that would break contact and
        // enter again.
        host.AdvanceGame(1.5f);
        Assert.Equal(1, ground.Count("hit Body"));
        Assert.Equal(1, body.Count("hit Ground"));
    }
}
