/*
 * Checks that a kinematic child body follows its moving parent without drifting, and that a
 * kinematic body with no parent still arrives exactly where MovePosition sends it.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.PhysicsSuite;

public class KinematicChildTests
{
    [Fact]
    public void A_kinematic_body_under_a_moving_body_rides_along_and_a_move_position_target_still_holds()
    {
        using var host = new EngineTestHost();
        var carrier = new GameObject("Carrier");
        var body = carrier.AddComponent<Rigidbody>();
        body.useGravity = false;
        carrier.AddComponent<BoxCollider>();
        var load = new GameObject("Load");
        load.transform.SetParent(carrier.transform, false);
        load.transform.localPosition = new Vector3(0, 1, 1);
        // As a trigger the load detects overlaps without pushing, so it cannot disturb the
        // carrier's motion.
        load.AddComponent<BoxCollider>().isTrigger = true;
        load.AddComponent<Rigidbody>().isKinematic = true;
        host.Step(2);

        body.velocity = new Vector3(0, 0, 5);
        host.AdvanceGame(1f);
        Assert.True(carrier.transform.position.Z > 4f);
        Assert.Equal(carrier.transform.position + new Vector3(0, 1, 1), load.transform.position);

        var free = new GameObject("Free").AddComponent<Rigidbody>();
        free.isKinematic = true;
        free.gameObject.AddComponent<BoxCollider>();
        host.Step();
        free.MovePosition(new Vector3(3, 0, 0));
        // A 1/60 s frame can pass without a 0.02 s physics step, but two frames together span at
        // least one, so the move has been carried out before the check.
        host.Step(2);
        Assert.Equal(new Vector3(3, 0, 0), free.transform.position);
    }
}
