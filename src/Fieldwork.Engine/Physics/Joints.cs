/*
 * Ties simulated bodies together, either with Jitter2 constraints or with spring forces. A joint
 * registers with the physics system when it is added, and the system then calls StepJoint once per
 * physics step, before velocities are handed to the solver. StepJoint waits until both sides have
 * a simulation body, calls Form, and from then on calls Drive in every step, the forming one
 * included. Subclasses supply Form and Unform, and the hinge and spring also use Drive for torques
 * and forces. Because the base class compares simulation bodies by reference, a body that was
 * rebuilt makes its joints form again.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fieldwork.Engine;

public struct JointLimits
{
    public float min, max, bounciness;
}

public struct JointSpring
{
    public float spring, damper, targetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { this.spring = spring; this.damper = damper; this.targetPosition = targetPosition; }
}

public struct JointMotor
{
    public float targetVelocity, force;
    public bool freeSpin;
}

/// <summary>
/// Base of the joints: ties the body on this object to <see cref="connectedBody"/> (or to the world when none).
/// Anchors are in this object's space; the connected anchor is in the connected body's space (world space
/// without one) and is placed on the anchor when the joint forms if <see cref="autoConfigureConnectedAnchor"/>.
/// The joint re-forms when the connected body changes.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connected;
    public Vector3 anchor;
    public Vector3 connectedAnchor;
    public bool autoConfigureConnectedAnchor = true;
    public Vector3 axis = Vector3.UnitX;
    public float breakForce = float.PositiveInfinity;
    public float breakTorque = float.PositiveInfinity;
    public bool enableCollision;

    /// <summary>
    /// The simulation bodies the joint last formed with. A rebuilt Rigidbody gets a new JBody, so a
    /// reference mismatch tells StepJoint to form again.
    /// </summary>
    private JBody? _b1, _b2;
    private Rigidbody? _formedWith;
    private bool _formed;

    public Rigidbody? connectedBody
    {
        get => _connected;
        set { _connected = value; _formed = false; }
    }

    internal Rigidbody? OwnBody => gameObject.GetComponent<Rigidbody>();

    internal Vector3 WorldAnchor => transform.TransformPoint(anchor);
    internal Vector3 WorldConnectedAnchor => _connected != null ? _connected.transform.TransformPoint(connectedAnchor) : connectedAnchor;

    internal override void OnAddedInternal() => Engine.Current.GetSystem<PhysicsSystem>().Register(this);
    internal override void OnRemovedInternal() => Engine.CurrentOrNull?.FindSystem<PhysicsSystem>()?.Unregister(this);

    internal void StepJoint(PhysicsSystem sys, float dt)
    {
        var own = OwnBody;
        var b1 = sys.BodyOf(own);
        // Without a connected body the joint holds on to the world's NullBody, so only this side
        // has to be active and simulated.
        bool live = gameObject.activeInHierarchy && b1 != null && (_connected == null || _connected.gameObject.activeInHierarchy);
        var b2 = _connected != null ? sys.BodyOf(_connected) : sys.World.NullBody;
        if (!live || b2 == null)
        {
            if (_formed) DestroyConstraint();
            return;
        }
        if (!_formed || b1 != _b1 || b2 != _b2 || _formedWith != _connected)
        {
            DestroyConstraint();
            // Runs before Form, so the far anchor coincides with WorldAnchor at the moment of
            // forming; currentDistance of a spring joint therefore starts at 0.
            if (autoConfigureConnectedAnchor)
                connectedAnchor = _connected != null ? _connected.transform.InverseTransformPoint(WorldAnchor) : WorldAnchor;
            Form(sys, b1!, b2);
            _b1 = b1; _b2 = b2; _formedWith = _connected; _formed = true;
            // Wakes a sleeping body so the new joint takes effect in this step.
            if (!b1!.IsActive) b1.SetActivationState(true);
        }
        Drive(sys, own!, dt);
    }

    internal void DestroyConstraint()
    {
        if (_formed) Unform();
        _formed = false;
        _b1 = _b2 = null;
    }

    private protected abstract void Form(PhysicsSystem sys, JBody b1, JBody b2);
    private protected abstract void Unform();
    private protected virtual void Drive(PhysicsSystem sys, Rigidbody own, float dt) { }

    private protected static JVector J(Vector3 v) => WorldShape.J(v);
}

/// <summary>Turns about <see cref="axis"/> through <see cref="anchor"/>, with optional limits and a spring.</summary>
public sealed class HingeJoint : Joint
{
    public bool useLimits;
    public JointLimits limits;
    public bool useSpring;
    public JointSpring spring;
    public bool useMotor;
    public JointMotor motor;
    private Jitter2.Dynamics.Constraints.HingeJoint? _hinge;
    private float _lastAngle;

    /// <summary>Current angle in degrees relative to the pose the joint formed in.</summary>
    public float angle => _hinge != null ? (float)_hinge.HingeAngle.Angle * Mathf.Rad2Deg : 0f;
    public float velocity { get; private set; }

    private protected override void Form(PhysicsSystem sys, JBody b1, JBody b2)
    {
        var worldAxis = Vec.Normalize(transform.TransformDirection(axis));
        if (worldAxis == Vector3.Zero) worldAxis = Vector3.UnitX;
        _hinge = new Jitter2.Dynamics.Constraints.HingeJoint(sys.World, b1, b2, J(WorldAnchor), J(worldAxis), CurrentLimit(), JointDrive.None);
        _lastAngle = 0;
    }

    /// <summary>
    /// Sorts the two limits, so min 30 and max -10 still give the range -10 to 30 degrees.
    /// </summary>
    private AngularLimit CurrentLimit() => useLimits
        ? AngularLimit.FromDegree(MathF.Min(limits.min, limits.max), MathF.Max(limits.min, limits.max))
        : AngularLimit.Full;

    private protected override void Unform()
    {
        _hinge?.Remove();
        _hinge = null;
    }

    private protected override void Drive(PhysicsSystem sys, Rigidbody own, float dt)
    {
        if (_hinge == null) return;
        // Set again in every step, so edits to limits or useLimits apply without forming the joint
        // again.
        _hinge.HingeAngle.Limit = CurrentLimit();
        float a = angle;
        // Degrees per second: a move from 10 to 10.4 degrees with dt 0.02 gives 20.
        velocity = (a - _lastAngle) / dt;
        _lastAngle = a;
        var worldAxis = Vec.Normalize(transform.TransformDirection(axis));
        if (useSpring && (spring.spring != 0 || spring.damper != 0))
        {
            // A missing connected body counts as a world at rest, so the relative spin is then
            // this body's own.
            var rel = own._angularVelocity - (connectedBody?._angularVelocity ?? Vector3.Zero);
            float w = Vector3.Dot(rel, worldAxis);
            // The angle error is in degrees and is converted, while w is already in radians per
            // second. With spring 100, target 0, angle 90 and no spin, tau is about -157, turning
            // the body back.
            float tau = -spring.spring * (a - spring.targetPosition) * Mathf.Deg2Rad - spring.damper * w;
            var torque = worldAxis * tau;
            own.AddTorque(torque);
            // The opposite torque on the other body keeps the pair's total angular momentum
            // unchanged.
            connectedBody?.AddTorque(-torque);
        }
        if (useMotor && motor.force > 0)
        {
            var rel = own._angularVelocity - (connectedBody?._angularVelocity ?? Vector3.Zero);
            float w = Vector3.Dot(rel, worldAxis) * Mathf.Rad2Deg;
            // Torque proportional to the speed error in degrees per second, capped by motor.force:
            // target 100 and current 40 give 6, or 5 when force is 5.
            float tau = Math.Clamp((motor.targetVelocity - w) * 0.1f, -motor.force, motor.force);
            own.AddTorque(worldAxis * tau);
            connectedBody?.AddTorque(-worldAxis * tau);
        }
    }
}

/// <summary>Keeps the anchors between <see cref="minDistance"/> and <see cref="maxDistance"/> with a spring and damper.</summary>
public sealed class SpringJoint : Joint
{
    public float spring = 10f;
    public float damper = 0.2f;
    public float minDistance;
    public float maxDistance;
    public float tolerance = 0.025f;
    private bool _active;

    public float currentDistance => (WorldConnectedAnchor - WorldAnchor).Length();

    /// <summary>
    /// No solver constraint is made; the whole effect comes from the forces in Drive.
    /// </summary>
    private protected override void Form(PhysicsSystem sys, JBody b1, JBody b2) => _active = true;
    private protected override void Unform() => _active = false;

    private protected override void Drive(PhysicsSystem sys, Rigidbody own, float dt)
    {
        if (!_active) return;
        var a = WorldAnchor;
        var b = WorldConnectedAnchor;
        var d = b - a;
        float len = d.Length();
        float lo = MathF.Min(minDistance, maxDistance), hi = MathF.Max(minDistance, maxDistance);
        // Tolerance widens the dead zone, but stretch is measured from the limit itself. With
        // limits 1 and 2 and tolerance 0.025, length 2.02 gives 0, 2.03 gives 0.03 and 0.9 gives
        // -0.1.
        float stretch = len > hi + tolerance ? len - hi : len < lo - tolerance ? len - lo : 0f;
        // Coinciding anchors have no direction to push along, and dividing by their distance would
        // give NaN.
        if (stretch == 0f || len < 1e-6f) return;
        var dir = d / len;
        var rel = (connectedBody?.GetPointVelocity(b) ?? Vector3.Zero) - own.GetPointVelocity(a);
        // Positive f pulls the anchors together. The damper adds pull while they separate
        // (positive dot product) and reduces it while they approach.
        float f = spring * stretch + damper * Vector3.Dot(rel, dir);
        own.AddForceAtPosition(dir * f, a);
        connectedBody?.AddForceAtPosition(-dir * f, b);
    }
}

/// <summary>Welds the body to the connected body (or the world) in its current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? _weld;
    private protected override void Form(PhysicsSystem sys, JBody b1, JBody b2) => _weld = new WeldJoint(sys.World, b1, b2, J(WorldAnchor));
    private protected override void Unform() { _weld?.Remove(); _weld = null; }
}

/// <summary>
/// A joint configured by content. Here it pins <see cref="Joint.anchor"/> to the connected body (a ball joint,
/// free to turn), which is what a trailer hitch needs; without a connected body it holds nothing.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private BallSocket? _ball;

    private protected override void Form(PhysicsSystem sys, JBody b1, JBody b2)
    {
        // The base class still marks the joint as formed, so this is not retried until one of the
        // bodies changes.
        if (connectedBody == null) return;
        _ball = sys.World.CreateConstraint<BallSocket>(b1, b2);
        _ball.Initialize(J(WorldAnchor));
    }

    private protected override void Unform()
    {
        // A zero handle means the world no longer holds the constraint, so there is nothing left
        // to remove.
        if (_ball != null && _ball.Handle.IsZero == false) _ball.Body1.World.Remove(_ball);
        _ball = null;
    }
}
