using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ASettings = nkast.Aether.Physics2D.Settings;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Rattlejar.Engine;

// Stepping: the fixed-step hook, Simulate, gravity and pending forces, scripted moves and the write-back of poses.
public static partial class Physics2D
{
    // ---------------------------------------------------------------- stepping

    private static void FixedStep()
    {
        if (AutoSimulation) Simulate(Time.FixedDeltaTime);
    }

    /// <summary>Advances the world by <paramref name="step"/> seconds (see the class notes for what one call does) and
    /// delivers the step's events. False, with an error logged, for a step that is not a positive finite number or a
    /// call from inside a physics callback.</summary>
    public static bool Simulate(float step)
    {
        if (!(step > 0f) || float.IsInfinity(step))
        {
            Log.Error($"Physics2D.Simulate needs a positive number of seconds, got {step}");
            return false;
        }
        if (_simulating)
        {
            Log.Error("Physics2D.Simulate can't be called from inside a physics callback");
            return false;
        }
        _simulating = true;
        var bytesBefore = CountAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
        try
        {
            Prepare();
            BeginMoves(step);
            var iterations = new SolverIterations
            {
                VelocityIterations = _velocityIterations,
                PositionIterations = _positionIterations,
                TOIVelocityIterations = _velocityIterations,
                TOIPositionIterations = 20,
                AutoClearForces = true,
            };
            var h = step / _subSteps;
            var anyAwake = false;
            for (var i = 0; i < _subSteps; i++)
            {
                var fastest = ApplyForces(h, i == _subSteps - 1, out var fastestNear, ref anyAwake);
                var parts = (int)MathF.Ceiling(fastest);
                if (fastestNear <= 1f && !_placed || !ContinuousCollision) parts = 1;
                _placed = false;
                if (ContinuousEveryStep || parts <= 1 || parts > MaxSplit)
                {
                    ASettings.ContinuousPhysics = ContinuousCollision && (parts > 1 || ContinuousEveryStep);
                    ContactTracker.BeforeStep(ASettings.ContinuousPhysics);
                    _world.Step(h, ref iterations);
                    continue;
                }
                // A fast body: the step is cut into parts short enough that no body moves more than half its
                // inner extent in one, so the plain (allocation-free) collision catches every wall. The forces
                // applied above act over all the parts.
                ASettings.ContinuousPhysics = false;
                ContactTracker.BeforeStep(false);
                iterations.AutoClearForces = false;
                var part = h / parts;
                for (var k = 0; k < parts; k++) _world.Step(part, ref iterations);
                iterations.AutoClearForces = true;
                _world.ClearForces();
            }
            EndMoves();
            // With no body awake as the step began, the library moved none and put none to sleep: every pose is as
            // the last write-back (or a teleport) left it, so there is nothing to write (a settled board).
            if (anyAwake) WriteBack();
            ContactTracker.Collect();
            ContactTracker.Deliver();
        }
        finally
        {
            _simulating = false;
            if (CountAllocations) AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        }
        return true;
    }

    /// <summary>Steps with a body faster than this many times its safe speed are swept by the library instead of cut
    /// into parts (see Simulate).</summary>
    private const int MaxSplit = 4;

    /// <summary>Gravity and the pending forces of every awake dynamic body (used up by the <paramref name="last"/>
    /// sub-step, on every body); returns how far the fastest of them moves this step, in units of half its smallest
    /// inner extent (above 1, a single step could carry it through a thin wall), and in <paramref name="fastestNear"/>
    /// the same for the bodies near another collider. Sets <paramref name="anyAwake"/> when some body that can move is
    /// awake.</summary>
    private static float ApplyForces(float h, bool last, out float fastestNear, ref bool anyAwake)
    {
        var fast = 0f;
        fastestNear = 0f;
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var body = rb.Body!;
            var pending = rb.PendingForce;
            var torque = rb.PendingTorque;
            if (last && (pending != Vector2.Zero || torque != 0f))
            {
                rb.PendingForce = Vector2.Zero;
                rb.PendingTorque = 0f;
            }
            if (!body.Awake) continue;
            if (body.BodyType != BodyType.Static) anyAwake = true;
            if (body.BodyType != BodyType.Dynamic) continue;
            var f = _gravity * (rb.GravityScale * body.Mass) + pending;
            if (f != Vector2.Zero)
            {
                var af = f.ToAether();
                body.ApplyForce(ref af);
            }
            if (torque != 0f) body.ApplyTorque(torque);
            var travel = body.LinearVelocity.Length() * h / (0.5f * rb.SafeStepDistance);
            if (travel > fast) fast = travel;
            // Only a body near something (the library has made a contact for it: the bounding boxes, grown by the
            // last step's motion, overlap) can pass through it in this step.
            if (body.ContactList is not null && travel > fastestNear) fastestNear = travel;
        }
        return fast;
    }

    /// <summary>Some kinematic body was given a move since the last step (the loops over the bodies for moves are
    /// skipped otherwise).</summary>
    internal static bool MovesPending;

    private static void BeginMoves(float step)
    {
        if (!MovesPending) return;
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            if (!rb.HasMovePosition && !rb.HasMoveRotation) continue;
            var body = rb.Body!;
            rb.VelocityBeforeMove = body.LinearVelocity.ToNumerics();
            rb.AngularVelocityBeforeMove = body.AngularVelocity;
            if (rb.HasMovePosition)
                body.LinearVelocity = ((rb.MovePositionTarget - body.Position.ToNumerics()) / step).ToAether();
            if (rb.HasMoveRotation)
                body.AngularVelocity = Mathf.DeltaAngle(body.Rotation * Mathf.Rad2Deg, rb.MoveRotationTarget) * Mathf.Deg2Rad / step;
            body.Awake = true;
        }
    }

    private static void EndMoves()
    {
        if (!MovesPending) return;
        MovesPending = false;
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            if (!rb.HasMovePosition && !rb.HasMoveRotation) continue;
            var body = rb.Body!;
            if (rb.HasMovePosition) body.LinearVelocity = rb.VelocityBeforeMove.ToAether();
            if (rb.HasMoveRotation) body.AngularVelocity = rb.AngularVelocityBeforeMove;
            rb.HasMovePosition = rb.HasMoveRotation = false;
        }
    }

    /// <summary>Writes the simulated poses to the transforms and records the new versions so they don't read as moves by code.</summary>
    private static void WriteBack()
    {
        // The poses written here are recorded as seen (below), so they are no reason for the next sync to look at
        // every body again, unless a body below a moving one follows it.
        var changedBefore = Transform.PhysicsPosesChanged;
        // Bodies under one parent (the toys in their rattler) share its frame, taken once; not where a body may be
        // the parent of another, whose frame then changes along the way.
        var nested = NestedBodies();
        Transform? frameOf = null;
        var frame = default(Transform.ParentFrame);
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var body = rb.Body!;
            if (body.BodyType == BodyType.Static) continue;
            // A body falls asleep at the end of a step it may still have moved in: that pose is written once, and
            // then nothing until it wakes.
            if (!body.Awake)
            {
                if (rb.AsleepWritten) continue;
                rb.AsleepWritten = true;
            }
            else rb.AsleepWritten = false;
            var p = body.Position.ToNumerics();
            var a = body.Rotation;
            if (p == rb.LastPosition && a == rb.LastAngle) continue;
            rb.LastPosition = p;
            rb.LastAngle = a;
            var t = rb.Transform;
            var parent = t.Parent;
            if (parent is null || nested)
            {
                t.SetWorldPose2D(p, a * Mathf.Rad2Deg);
                rb.SeenVersion = t.Version;
            }
            else
            {
                if (parent != frameOf)
                {
                    frameOf = parent;
                    frame = parent.AsParentFrame();
                }
                rb.SeenVersion = t.SetWorldPose2D(p, a * Mathf.Rad2Deg, frame);
            }
            // The body's transform now carries the newest stamp of all, so it is the version of every node below it
            // too, and its colliders are all at or below it: a collider whose version is still this one has not moved
            // since (the sync reads it so, without a write to each collider here).
            rb.WrittenVersion = rb.SeenVersion;
        }
        if (!changedBefore && !nested) Transform.PhysicsPosesChanged = false;
    }
}
