/*
 * Holds a body's settings and collects what game code asks of it between physics steps. Setters
 * and force methods do not drive the solver here: they store values, add to the force and torque
 * sums and raise flags, which are internal so that the physics system can read them. Changes to
 * mass, centre of mass, kinematic state or collision detection also mark the simulated state dirty
 * through Changed. The component registers with the physics system when added and unregisters when
 * removed.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// A simulated body. Its colliders (on its object and children without a body of their own) form one compound.
/// Writing the transform teleports the body before the next physics step; a kinematic body follows its
/// transform. <see cref="drag"/> scales the velocity by 1 / (1 + drag · dt) each step before the body is moved.
/// </summary>
public sealed class Rigidbody : Component
{
    internal float _mass = 1f;
    internal bool _isKinematic, _useGravity = true, _detectCollisions = true;
    internal Vector3 _velocity, _angularVelocity;
    /// <summary>
    /// Set by the setters, so a velocity assigned by game code can be told from one merely stored
    /// in the field.
    /// </summary>
    internal bool _velocityWritten, _angularWritten;
    internal Vector3 _force, _torque;
    internal Vector3 _centerOfMass;
    /// <summary>
    /// A flag rather than a test for zero, because a centre of mass at the local origin is a valid
    /// choice.
    /// </summary>
    internal bool _comSet;
    internal bool _sleepRequest, _wakeRequest;
    /// <summary>
    /// Null means no move was requested; any pose, even the origin, is a real target.
    /// </summary>
    internal Vector3? _movePosition;
    internal Quaternion? _moveRotation;
    /// <summary>
    /// Null until a simulated state exists; readers such as IsSleeping and Changed must allow for
    /// that.
    /// </summary>
    internal BodyState? _state;

    public float drag;
    public float angularDrag = 0.05f;
    public RigidbodyConstraints constraints;
    public CollisionDetectionMode collisionDetectionMode;
    public RigidbodyInterpolation interpolation;
    public float maxAngularVelocity = 7f;
    public float sleepThreshold = 0.005f;

    public float mass
    {
        get => _mass;
        // The floor keeps the division by mass in AddForce finite: a mass of 0 is stored as
        // 0.00001.
        set { _mass = MathF.Max(1e-5f, value); Changed(); }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        // Writing the same value returns early, so it neither wakes the body nor marks its state
        // dirty.
        set { if (_isKinematic == value) return; _isKinematic = value; Changed(); }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; _wakeRequest = true; }
    }

    public bool detectCollisions
    {
        get => _detectCollisions;
        set { if (_detectCollisions == value) return; _detectCollisions = value; Changed(); }
    }

    public Vector3 velocity
    {
        get => _velocity;
        set { _velocity = value; _velocityWritten = true; _wakeRequest = true; }
    }

    /// <summary>Radians per second, world space.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; _angularWritten = true; _wakeRequest = true; }
    }

    /// <summary>Local centre of mass; by default the volume-weighted centre of the colliders.</summary>
    public Vector3 centerOfMass
    {
        get => _comSet ? _centerOfMass : PhysicsSystem.DefaultCenterOfMass(this);
        set { _centerOfMass = value; _comSet = true; Changed(); }
    }

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);
    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;

    public void ResetCenterOfMass() { _comSet = false; Changed(); }

    public bool IsSleeping() => _state?.Sleeping ?? false;
    /// <summary>
    /// Sleep and WakeUp each clear the other's request, so the later of the two calls wins.
    /// </summary>
    public void Sleep() { _sleepRequest = true; _wakeRequest = false; }
    public void WakeUp() { _wakeRequest = true; _sleepRequest = false; }

    /// <summary>
    /// Force and Acceleration add up in _force, while Impulse and VelocityChange alter the velocity
    /// at once, through the property so that its written flag is raised. With mass 2, an
    /// Acceleration of 10 adds 20 to the force and an Impulse of 10 adds 5 to the velocity.
    /// Kinematic bodies ignore the call.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: velocity = _velocity + force / _mass; break;
            case ForceMode.VelocityChange: velocity = _velocity + force; break;
        }
        _wakeRequest = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            // Inertia plays the part that mass plays in AddForce, but it depends on direction, so
            // the physics system has to apply it to the whole vector.
            case ForceMode.Acceleration: _torque += PhysicsSystem.ApplyInertia(this, torque); break;
            case ForceMode.Impulse: angularVelocity = _angularVelocity + PhysicsSystem.ApplyInverseInertia(this, torque); break;
            case ForceMode.VelocityChange: angularVelocity = _angularVelocity + torque; break;
        }
        _wakeRequest = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        AddForce(force, mode);
        // The lever arm runs from the centre of mass: a force (0, 0, 10) applied at offset (1, 0,
        // 0) gives a torque of (0, -10, 0).
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var c = worldCenterOfMass;
        // The upward shift goes in before the length is taken, so it affects the cutoff and
        // falloff as well as the direction.
        var d = c - position + Vector3.UnitY * upwardsModifier;
        float dist = d.Length();
        if (radius > 0 && dist > radius) return;
        // Falls off linearly: with radius 10 and distance 4 the scale is 0.6. A radius of 0 or
        // less means full strength at any distance.
        float scale = radius > 0 ? 1f - dist / radius : 1f;
        AddForceAtPosition(Vec.Normalize(d) * force * scale, c, mode);
    }

    /// <summary>Velocity of the body at a world point (linear plus the turn about the centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => _velocity + Vector3.Cross(_angularVelocity, worldPoint - worldCenterOfMass);
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Moves the body to a pose during the next step: a kinematic body sweeps there and pushes what it
    /// meets; a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position) { _movePosition = position; _wakeRequest = true; }
    public void MoveRotation(Quaternion rotation) { _moveRotation = Quaternion.Normalize(rotation); _wakeRequest = true; }

    private void Changed()
    {
        _wakeRequest = true;
        // Without a state there is nothing to mark, and only the wake request is kept.
        if (_state != null) _state.Dirty = true;
    }

    internal override void OnAddedInternal() => Engine.Current.GetSystem<PhysicsSystem>().Register(this);
    /// <summary>
    /// Unlike adding, removal tolerates a missing engine or physics system and then does nothing.
    /// </summary>
    internal override void OnRemovedInternal() => Engine.CurrentOrNull?.FindSystem<PhysicsSystem>()?.Unregister(this);
}
