using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidspot.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skidspot.Engine.Physics;

/// <summary>
/// A simulated body. Dynamic bodies are moved by the solver and write their pose to the transform after
/// each step; moving the transform from a script teleports them. Kinematic bodies follow their transform:
/// the bridge drives them by velocity so that they push what they meet.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidBodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _continuousCollision;

    // Accumulated for the next step.
    private Vector3 _force;
    private Vector3 _acceleration;
    private Vector3 _torque;
    private Vector3 _angularAcceleration;

    // Bridge state, owned by PhysicsWorld.
    internal JBody? Jitter;
    internal readonly List<Collider> Colliders = new();
    internal ConstantForce? ConstantForce;
    internal int SyncedChainVersion;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal bool KinematicDriving;
    internal Vector3 KinematicTarget;
    internal Quaternion KinematicTargetRotation = Quaternion.Identity;
    internal bool SleepRequested;
    internal bool WakeRequested;
    internal bool MassDirty = true;
    internal bool ScaleMayHaveChanged;

    /// <summary>Mass in kilograms (must be positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by clamp(1 − step × drag, 0, 1).</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Angular drag, applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    /// <summary>Whether the world's gravity accelerates this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (value) WakeUp();
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _force = _acceleration = _torque = Vector3.Zero;
            if (Jitter is not null) GameRuntime.Current.Physics.OnKinematicChanged(this);
            else _velocity = _angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Axes frozen in world space.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (Jitter is not null) Jitter.AllowedMotion = ToMotionAxes(value);
            WakeUp();
        }
    }

    /// <summary>Sweeps the body between steps so that a fast one cannot pass through thin colliders; costs solver time.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Jitter is not null) Jitter.EnableCcd = value;
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Jitter is null ? _velocity : Jitter.Velocity.ToV();
        set
        {
            value = Constrain(value, _constraints, linear: true);
            if (Jitter is null) { _velocity = value; return; }
            if (_isKinematic) return; // a kinematic body's velocity comes from its transform
            Jitter.Velocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter is null ? _angularVelocity : Jitter.AngularVelocity.ToV();
        set
        {
            value = Constrain(value, _constraints, linear: false);
            if (Jitter is null) { _angularVelocity = value; return; }
            if (_isKinematic) return;
            Jitter.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>World position of the body (its entity's position).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World rotation of the body (its entity's rotation).</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True while the body rests and is not simulated.</summary>
    public bool IsSleeping => Jitter is null ? SleepRequested : !WakeRequested && (SleepRequested || !Jitter.IsActive);

    /// <summary>Adds a force, acceleration, impulse or velocity change at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        if (force != Vector3.Zero) WakeUp();
    }

    /// <summary>Adds a torque over the next step (Force) or an angular impulse at once (Impulse).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse:
                if (Jitter is null) break;
                AngularVelocity += JVector.Transform(torque.ToJ(), Jitter.Data.InverseInertiaWorld).ToV();
                break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        if (torque != Vector3.Zero) WakeUp();
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step (kinematic bodies push on the way).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Stops the body and lets it rest until something touches or pushes it (also before it joins the world).</summary>
    public void Sleep()
    {
        SleepRequested = true;
        WakeRequested = false;
        if (Jitter is null)
        {
            _velocity = _angularVelocity = Vector3.Zero;
            return;
        }
        if (!_isKinematic)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
        }
        Jitter.SetActivationState(false);
    }

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp()
    {
        SleepRequested = false;
        if (Jitter is null) return;
        WakeRequested = true;
        Jitter.SetActivationState(true);
    }

    protected internal override void OnEnable() => GameRuntime.Current.Physics.AddBody(this);

    protected internal override void OnDisable() => GameRuntime.Current.Physics.RemoveBody(this);

    /// <summary>Velocity kept while the body is out of the world, handed to the solver when it joins.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocity
    {
        get => (_velocity, _angularVelocity);
        set => (_velocity, _angularVelocity) = value;
    }

    /// <summary>Integrates gravity, the accumulated and constant forces and drag into the velocity for one step.</summary>
    internal void IntegrateForces(float dt, Vector3 gravity)
    {
        var body = Jitter!;
        var force = _force;
        var accel = _acceleration;
        var torque = _torque;
        var angularAccel = _angularAcceleration;
        _force = _acceleration = _torque = _angularAcceleration = Vector3.Zero;
        var cf = ConstantForce;
        if (cf is not null)
        {
            var rot = Transform.Rotation;
            force += cf.Force + Vector3.Transform(cf.RelativeForce, rot);
            torque += cf.Torque + Vector3.Transform(cf.RelativeTorque, rot);
        }

        bool pushed = force != Vector3.Zero || accel != Vector3.Zero || torque != Vector3.Zero || angularAccel != Vector3.Zero;
        if (IsSleeping)
        {
            if (!pushed) return;
            WakeUp();
        }

        if (_useGravity) accel += gravity;
        var v = body.Velocity.ToV();
        v += (accel + force / _mass) * dt;
        v *= Math.Clamp(1f - dt * _drag, 0f, 1f);

        var w = body.AngularVelocity.ToV();
        if (torque != Vector3.Zero) angularAccel += JVector.Transform(torque.ToJ(), body.Data.InverseInertiaWorld).ToV();
        w += angularAccel * dt;
        w *= Math.Clamp(1f - dt * _angularDrag, 0f, 1f);

        // Written straight into the solver's data: the property setters would schedule a wake-up each step.
        ref var data = ref body.Data;
        data.Velocity = Constrain(v, _constraints, linear: true).ToJ();
        data.AngularVelocity = Constrain(w, _constraints, linear: false).ToJ();
    }

    internal static Vector3 Constrain(Vector3 v, RigidBodyConstraints c, bool linear)
    {
        if (c == RigidBodyConstraints.None) return v;
        int shift = linear ? 1 : 4;
        if (((int)c & (1 << shift)) != 0) v.X = 0f;
        if (((int)c & (1 << (shift + 1))) != 0) v.Y = 0f;
        if (((int)c & (1 << (shift + 2))) != 0) v.Z = 0f;
        return v;
    }

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
