using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Rattlejar.Engine;

/// <summary>
/// Puts its object under the 2D simulation. The colliders on its object and on children without a rigid body of their
/// own move with it. Its pose is the object's world position and rotation: moving the transform by code teleports the
/// body before the next step or query, and after each step the simulated pose is written back to the transform.
/// While disabled (or its object inactive) the body and its colliders leave the world; its velocity is kept.
/// Angles are in degrees, angular velocity in degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal ABody? Body;
    internal readonly List<Collider2D> Colliders = new(2);
    // The library body kept out of the world while the component is disabled, with the fixtures of ParkedColliders
    // still on it: enabling again puts it back instead of making a new one (a pooled toy's spawn makes nothing new).
    internal ABody? ParkedBody;
    internal readonly List<Collider2D> ParkedColliders = new(2);
    internal bool InDirtyList;
    internal int SeenVersion;
    /// <summary>The pose version its transform got at the physics' last write-back of it (its colliders, at or below
    /// it, were as the physics had built them then; see SyncTransforms).</summary>
    internal int WrittenVersion = -1;
    internal Vector2 LastPosition;
    /// <summary>The body was asleep at the last write-back, which took its final pose: until it wakes it doesn't move.</summary>
    internal bool AsleepWritten;
    internal float LastAngle;
    internal Vector2 PendingForce;
    internal float PendingTorque;
    /// <summary>Distance a step may move the body without risking a pass through a thin wall (its smallest inner extent).</summary>
    internal float SafeStepDistance = 0.05f;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector2 MovePositionTarget;
    internal float MoveRotationTarget;
    internal Vector2 VelocityBeforeMove;
    internal float AngularVelocityBeforeMove;

    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private bool _useAutoMass;
    private float _gravityScale = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _freezeRotation;
    private Vector2 _velocity;
    private float _angularVelocity;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Body is null) return;
            Body.BodyType = Physics2D.ToAether(value);
            Physics2D.ApplyMass(this);
            if (value != RigidbodyType2D.Static) Body.Awake = true;
        }
    }

    /// <summary>Mass in kilograms (default 1), unless <see cref="UseAutoMass"/> takes it from the colliders' area and
    /// density. The rotational inertia follows the colliders' shapes scaled to this mass.</summary>
    public float Mass
    {
        get => _useAutoMass && Body is not null && _bodyType == RigidbodyType2D.Dynamic ? Body.Mass : _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Mass of '{Name}' must be above 0, got {value}");
            _mass = value;
            Physics2D.ApplyMass(this);
        }
    }

    /// <summary>Take the mass from the colliders' area × density instead of <see cref="Mass"/> (default false).</summary>
    public bool UseAutoMass
    {
        get => _useAutoMass;
        set { if (_useAutoMass == value) return; _useAutoMass = value; Physics2D.ApplyMass(this); }
    }

    /// <summary>Multiplies <see cref="Physics2D.Gravity"/> for this body (default 1; 0 floats, negative falls upwards).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Gravity scale of '{Name}' must be a finite number, got {value}");
            _gravityScale = value;
            WakeUp();
        }
    }

    /// <summary>Slows the motion down over time (per second, default 0).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Linear damping of '{Name}' must be 0 or more, got {value}");
            _linearDamping = value;
            if (Body is not null) Body.LinearDamping = value;
        }
    }

    /// <summary>Slows the spin down over time (per second, default 0.05).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Angular damping of '{Name}' must be 0 or more, got {value}");
            _angularDamping = value;
            if (Body is not null) Body.AngularDamping = value;
        }
    }

    /// <summary>Keeps the body from turning (contacts and torques no longer rotate it).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Body is null) return;
            Body.FixedRotation = value;
            Physics2D.ApplyMass(this);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is not null ? Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body is not null && _bodyType != RigidbodyType2D.Static) Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise).</summary>
    public float AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity * Mathf.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && _bodyType != RigidbodyType2D.Static) Body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>World position of the body (its object's origin). Setting it moves the object, which teleports the body.</summary>
    public Vector2 Position
    {
        get => Body is not null ? Body.Position.ToNumerics() : Transform.Position.XY();
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>World rotation in degrees. Setting it turns the object, which teleports the body.</summary>
    public float Rotation
    {
        get => Body is not null ? Body.Rotation * Mathf.Rad2Deg : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>World position of the centre of mass (the object's position while the body is not in the world).</summary>
    public Vector2 WorldCenterOfMass
    {
        get
        {
            Physics2D.Prepare();
            return Body is not null ? Body.WorldCenter.ToNumerics() : Transform.Position.XY();
        }
    }

    /// <summary>Whether the body is simulated now (a body that has come to rest sleeps until something touches or moves it).</summary>
    public bool IsAwake => Body is not null && Body.Awake;

    public void WakeUp()
    {
        if (Body is not null && _bodyType != RigidbodyType2D.Static) Body.Awake = true;
    }

    public void Sleep()
    {
        if (Body is not null) Body.Awake = false;
    }

    /// <summary>Pushes the body at its centre of mass. A force acts through the next simulation step; an impulse
    /// changes the velocity at once. Only dynamic bodies respond.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!IsFinite(force)) { Log.Error($"Ignored a non-finite force {force} on '{Name}'"); return; }
        Physics2D.Prepare();
        if (Body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force.ToAether());
        else { PendingForce += force; Body.Awake = true; }
    }

    /// <summary>Pushes the body at a world point: the push also turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) { Log.Error($"Ignored a non-finite force {force} at {position} on '{Name}'"); return; }
        Physics2D.Prepare();
        if (Body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) { Body.ApplyLinearImpulse(force.ToAether(), position.ToAether()); return; }
        var r = position - Body.WorldCenter.ToNumerics();
        PendingForce += force;
        PendingTorque += r.X * force.Y - r.Y * force.X;
        Body.Awake = true;
    }

    /// <summary>Turns the body: a torque (newton-metres, counter-clockwise) through the next step, or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque)) { Log.Error($"Ignored a non-finite torque {torque} on '{Name}'"); return; }
        Physics2D.Prepare();
        if (Body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else { PendingTorque += torque; Body.Awake = true; }
    }

    /// <summary>Moves a kinematic body to a world position over the next simulation step, pushing what is in its way
    /// (other body types are simply placed there).</summary>
    public void MovePosition(Vector2 position)
    {
        if (_bodyType != RigidbodyType2D.Kinematic) { Position = position; return; }
        HasMovePosition = true;
        Physics2D.MovesPending = true;
        MovePositionTarget = position;
    }

    /// <summary>Turns a kinematic body to a world rotation (degrees) over the next simulation step.</summary>
    public void MoveRotation(float rotation)
    {
        if (_bodyType != RigidbodyType2D.Kinematic) { Rotation = rotation; return; }
        HasMoveRotation = true;
        Physics2D.MovesPending = true;
        MoveRotationTarget = rotation;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>Keeps the motion while the body is out of the world.</summary>
    internal void SaveMotion()
    {
        if (Body is null) return;
        _velocity = Body.LinearVelocity.ToNumerics();
        _angularVelocity = Body.AngularVelocity * Mathf.Rad2Deg;
    }

    internal Vector2 StoredVelocity => _velocity;
    internal float StoredAngularVelocity => _angularVelocity;

    protected override void OnEnable() => Physics2D.MarkDirty(this);

    protected override void OnDisable() => Physics2D.MarkDirty(this);
}
