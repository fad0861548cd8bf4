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

// Components to world: dirty bodies and colliders, transform sync, fixtures, filters, materials and mass.
public static partial class Physics2D
{
    // ---------------------------------------------------------------- components to world

    internal static void MarkDirty(Rigidbody2D rb)
    {
        if (rb.InDirtyList) return;
        rb.InDirtyList = true;
        DirtyBodies.Add(rb);
    }

    internal static void MarkDirty(Collider2D c)
    {
        if (c.InDirtyList) return;
        c.InDirtyList = true;
        DirtyColliders.Add(c);
    }

    /// <summary>Brings the world up to date: pending component changes, then transforms moved by code.</summary>
    internal static void Prepare()
    {
        Flush();
        SyncTransforms();
        Flush();
    }

    /// <summary>Teleports bodies whose transforms were moved by code since the last sync and refreshes colliders whose
    /// pose under their body, layer or body changed. Queries and Simulate do this themselves.</summary>
    public static void SyncTransforms()
    {
        // Nothing that carries a body or collider changed its pose, no layer and no collision rule changed since the
        // last look: every body and collider is as it was (a settled board moves nothing but its pictures).
        if (!Transform.PhysicsPosesChanged && _seenLayerChanges == GameObject.LayerChanges && _syncedMatrixVersion == _matrixVersion) return;
        _seenLayerChanges = GameObject.LayerChanges;
        _syncedMatrixVersion = _matrixVersion;
        Transform.PhysicsPosesChanged = false;
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var t = rb.Transform;
            if (t.Version == rb.SeenVersion) continue;
            rb.SeenVersion = t.Version;
            Teleport(rb.Body!, t, rb);
        }
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.BuiltLayer != c.GameObject.Layer || c.BuiltMatrixVersion != _matrixVersion) ApplyFilter(c);
            var t = c.Transform;
            var version = t.Version;
            if (version == c.SeenVersion) continue;
            c.SeenVersion = version;
            // Nothing on its way up changed since its body's last write-back, which left it as it was built.
            if (c.Attached is { } carrier && version == carrier.WrittenVersion) continue;
            if (ResolveBody(c) != c.Attached) { MarkDirty(c); continue; }
            if (c.OwnBody is not null) Teleport(c.OwnBody, t, null);
            if (c.Body is not null && !Same(ColliderToBody(c, c.Body), c.BuiltMatrix)) MarkDirty(c);
        }
    }

    private static int _seenLayerChanges = -1, _syncedMatrixVersion = -1;

    // Whether some rigid body sits below another one's transform (its pose then follows the other's write-back and
    // must be looked at in the next sync), as of the hierarchy and the bodies it was last worked out for.
    private static bool _nestedBodies;
    private static int _nestedEpoch = -1;
    private static bool _nestedStale = true;

    private static bool NestedBodies()
    {
        if (!_nestedStale && _nestedEpoch == Transform.HierarchyEpoch) return _nestedBodies;
        _nestedStale = false;
        _nestedEpoch = Transform.HierarchyEpoch;
        _nestedBodies = false;
        for (var i = 0; i < Bodies.Count && !_nestedBodies; i++)
            for (var t = Bodies[i].Transform.Parent; t is not null && !_nestedBodies; t = t.Parent)
            {
                var comps = t.GameObject.Components;
                for (var k = 0; k < comps.Count; k++)
                    if (comps[k] is Rigidbody2D) { _nestedBodies = true; break; }
            }
        return _nestedBodies;
    }

    private static void Teleport(ABody body, Transform t, Rigidbody2D? rb)
    {
        var p = t.Position;
        var angle = t.Rotation * Mathf.Deg2Rad;
        body.SetTransform(new AVector2(p.X, p.Y), angle);
        _placed = true;
        if (rb is not null) { rb.LastPosition = p.XY(); rb.LastAngle = angle; }
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        else WakeAround(body);
    }

    /// <summary>Wakes sleeping dynamic bodies near a static or kinematic body that was moved by code: a sleeping body
    /// is not tested against it otherwise (a trigger swept over resting toys must still see them).</summary>
    private static void WakeAround(ABody body)
    {
        // The fixtures' cached boxes are not refreshed by a teleport of a static body, so measure the shapes here.
        body.GetTransform(out ATransform xf);
        foreach (var f in body.FixtureList)
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out AABB box, ref xf, child);
                _world.QueryAABB(WakeFixture, ref box);
            }
    }

    private static bool OnWakeFixture(AFixture f)
    {
        var b = f.Body;
        if (b.BodyType == BodyType.Dynamic && !b.Awake) b.Awake = true;
        return true;
    }

    private static void Flush()
    {
        if (DirtyBodies.Count == 0 && DirtyColliders.Count == 0) return;
        _placed = true;
        if (DirtyBodies.Count > 0) _nestedStale = true;
        for (var i = 0; i < DirtyBodies.Count; i++)
        {
            var rb = DirtyBodies[i];
            rb.InDirtyList = false;
            RefreshBody(rb);
        }
        DirtyBodies.Clear();
        for (var i = 0; i < DirtyColliders.Count; i++)
        {
            var c = DirtyColliders[i];
            c.InDirtyList = false;
            RebuildCollider(c);
        }
        DirtyColliders.Clear();
        for (var i = 0; i < MassDirty.Count; i++) ApplyMass(MassDirty[i]);
        MassDirty.Clear();
    }

    private static bool Wanted(Component c) => c.IsActiveAndEnabled && !c.Dying && !c.DestroyedFlag;

    private static void RefreshBody(Rigidbody2D rb)
    {
        var want = Wanted(rb);
        if (want && rb.Body is null)
        {
            var t = rb.Transform;
            var p = t.Position;
            var body = rb.ParkedBody is { } parked ? Unpark(rb, parked, t) : _world.CreateBody(new AVector2(p.X, p.Y), t.Rotation * Mathf.Deg2Rad, ToAether(rb.BodyType));
            body.Tag = rb;
            body.LinearDamping = rb.LinearDamping;
            body.AngularDamping = rb.AngularDamping;
            body.FixedRotation = rb.FreezeRotation;
            if (rb.BodyType != RigidbodyType2D.Static)
            {
                body.LinearVelocity = rb.StoredVelocity.ToAether();
                body.AngularVelocity = rb.StoredAngularVelocity * Mathf.Deg2Rad;
            }
            rb.Body = body;
            t.WatchForPhysics();
            rb.SeenVersion = t.Version;
            rb.LastPosition = body.Position.ToNumerics();
            rb.LastAngle = body.Rotation;
            Bodies.Add(rb);
            ApplyMass(rb);
            // Colliders below it now belong to it (or to a nearer body below it).
            rb.GameObject.GetComponentsInChildren(false, ChildScratch);
            for (var i = 0; i < ChildScratch.Count; i++) MarkDirty(ChildScratch[i]);
            ChildScratch.Clear();
        }
        else if (!want && rb.Body is not null)
        {
            rb.SaveMotion();
            var body = rb.Body;
            rb.ParkedColliders.Clear();
            for (var i = 0; i < rb.Colliders.Count; i++)
            {
                var c = rb.Colliders[i];
                // Its fixtures leave the world with the body and wait on it for the next enable.
                if (c.Body == body && c.Fixtures.Count > 0 && c.ParkedOn is null)
                {
                    c.ParkedFixtures.AddRange(c.Fixtures);
                    c.ParkedOn = body;
                    rb.ParkedColliders.Add(c);
                }
                c.Fixtures.Clear();
                c.Body = null;
                c.Attached = null;
                MarkDirty(c);
            }
            rb.Colliders.Clear();
            _world.Remove(body);
            rb.ParkedBody = body;
            rb.Body = null;
            rb.HasMovePosition = rb.HasMoveRotation = false;
            rb.PendingForce = Vector2.Zero;
            rb.PendingTorque = 0f;
            Bodies.Remove(rb);
        }
    }

    /// <summary>Puts a disabled rigid body's library body back in the world where its transform now is, as a new
    /// body would start: awake, still, no pending forces. The fixtures of colliders that can't come back as they were
    /// (gone, disabled, moved to another body, or with a changed shape) are taken off it first.</summary>
    private static ABody Unpark(Rigidbody2D rb, ABody body, Transform t)
    {
        rb.ParkedBody = null;
        _world.Add(body);
        // The library takes fixtures off a body only while it is in the world.
        for (var i = 0; i < rb.ParkedColliders.Count; i++)
        {
            var c = rb.ParkedColliders[i];
            if (c.ParkedOn != body) continue;
            if (!Wanted(c) || c.ShapeStale || ResolveBody(c) != rb) DropParked(c);
        }
        rb.ParkedColliders.Clear();
        for (var i = Orphans.Count - 1; i >= 0; i--)
        {
            if (Orphans[i].body != body) continue;
            body.Remove(Orphans[i].fixture);
            Orphans.RemoveAt(i);
        }
        var p = t.Position;
        body.BodyType = ToAether(rb.BodyType);
        body.SetTransform(new AVector2(p.X, p.Y), t.Rotation * Mathf.Deg2Rad);
        body.ResetDynamics();
        body.Awake = true;
        return body;
    }

    // Parked fixtures given up while their body was out of the world: taken off it when it comes back.
    private static readonly List<(ABody body, AFixture fixture)> Orphans = new();

    /// <summary>Takes a collider's parked fixtures off the body they wait on (at its return when it is out of the world).</summary>
    private static void DropParked(Collider2D c)
    {
        var body = c.ParkedOn;
        if (body is not null)
            for (var i = 0; i < c.ParkedFixtures.Count; i++)
            {
                // Fixtures set aside off the body are on no body.
                if (c.ParkedFixtures[i].Body != body) continue;
                if (body.World is null) Orphans.Add((body, c.ParkedFixtures[i]));
                else body.Remove(c.ParkedFixtures[i]);
            }
        c.ParkedFixtures.Clear();
        c.ParkedOn = null;
    }

    /// <summary>Whether a collider being switched off keeps its fixtures for its return: it is on a rigid body in the
    /// world, alive, and its shape is as built.</summary>
    private static bool CanSetAside(Collider2D c) =>
        c.Attached is { } rb && c.Body is not null && c.Body == rb.Body && c.OwnBody is null && c.ParkedOn is null
        && c.Fixtures.Count > 0 && !c.ShapeStale && !c.Dying && !c.DestroyedFlag;

    /// <summary>A collider switched off on a body that stays (a cleared toy's colliders while it flies to its
    /// destination): its fixtures leave the body and wait on the collider (<see cref="Collider2D.ParkedOn"/>, out of
    /// the body), and switching it on again puts them back as they were (made again, each is 288 bytes).</summary>
    private static void SetAside(Collider2D c)
    {
        var body = c.Body!;
        for (var i = 0; i < c.Fixtures.Count; i++) body.Remove(c.Fixtures[i]);
        c.ParkedFixtures.AddRange(c.Fixtures);
        c.ParkedOn = body;
        c.Fixtures.Clear();
        var rb = c.Attached!;
        rb.Colliders.Remove(c);
        if (!MassDirty.Contains(rb)) MassDirty.Add(rb);
        c.Body = null;
        c.Attached = null;
    }

    private static void RemoveFixtures(Collider2D c)
    {
        if (c.Body is not null)
            for (var i = 0; i < c.Fixtures.Count; i++) c.Body.Remove(c.Fixtures[i]);
        c.Fixtures.Clear();
        if (c.OwnBody is not null) { _world.Remove(c.OwnBody); c.OwnBody = null; }
        if (c.Attached is not null)
        {
            c.Attached.Colliders.Remove(c);
            if (c.Attached.Body is not null && !MassDirty.Contains(c.Attached)) MassDirty.Add(c.Attached);
        }
        c.Body = null;
        c.Attached = null;
    }

    private static void RebuildCollider(Collider2D c)
    {
        if (!Wanted(c) && CanSetAside(c)) SetAside(c);
        else RemoveFixtures(c);
        if (!Wanted(c))
        {
            if (c.Live) { c.Live = false; Colliders.Remove(c); }
            return;
        }
        if (!c.Live) { c.Live = true; Colliders.Add(c); }
        var t = c.Transform;
        t.WatchForPhysics();
        c.SeenVersion = t.Version;
        var rb = ResolveBody(c);
        c.Attached = rb;
        ABody body;
        if (rb is not null)
        {
            rb.Colliders.Add(c);
            if (rb.Body is null) return; // its rigid body is out of the world, and so is the collider
            body = rb.Body;
            // The body moved by code since the last sync goes there first: the shape is placed relative to where the
            // body is about to be, not where it was (the sync after this would move it, and the shape with it).
            if (rb.Transform.Version != rb.SeenVersion)
            {
                rb.SeenVersion = rb.Transform.Version;
                Teleport(body, rb.Transform, rb);
            }
            if (!MassDirty.Contains(rb)) MassDirty.Add(rb);
            if (c.ParkedOn is not null)
            {
                // Back with its body, unchanged: the fixtures it had are taken up again.
                if (c.ParkedOn == body && !c.ShapeStale && Same(ColliderToBody(c, body), c.BuiltMatrix))
                {
                    // Fixtures set aside off the body (SetAside) go back on it; those parked with it are on it still.
                    for (var i = 0; i < c.ParkedFixtures.Count; i++)
                        if (c.ParkedFixtures[i].Body is null) body.Add(c.ParkedFixtures[i]);
                    c.Fixtures.AddRange(c.ParkedFixtures);
                    c.ParkedFixtures.Clear();
                    c.ParkedOn = null;
                    c.Body = body;
                    ApplyFilter(c);
                    ApplyMaterial(c);
                    return;
                }
                DropParked(c);
            }
        }
        else
        {
            if (c.ParkedOn is not null) DropParked(c);
            var p = t.Position;
            body = _world.CreateBody(new AVector2(p.X, p.Y), t.Rotation * Mathf.Deg2Rad, BodyType.Static);
            body.Tag = c;
            c.OwnBody = body;
        }
        c.Body = body;
        c.BuiltMatrix = ColliderToBody(c, body);
        var builder = ShapeBuilder.Instance;
        builder.Begin(c, body, c.BuiltMatrix);
        try { c.BuildShape(builder); }
        catch (Exception e) { Log.Exception(e); }
        finally { builder.End(); }
        c.ShapeStale = false;
        c.BuiltTrigger = c.IsTrigger;
        // Triggers are solid fixtures whose contacts are switched off before they are solved (ContactTracker): the
        // library's own sensor test makes two vertex arrays per touching pair and step, a manifold makes none.
        for (var i = 0; i < c.Fixtures.Count; i++) c.Fixtures[i].IsSensor = false;
        ApplyFilter(c);
        ApplyMaterial(c);
    }

    /// <summary>The nearest rigid body on the collider's object or up its parents that is not being destroyed.</summary>
    internal static Rigidbody2D? ResolveBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.DestroyedFlag && !rb.Dying) return rb;
        }
        return null;
    }

    /// <summary>Collider-local to body-local: the collider's world matrix (with scale) into the body's frame (without).</summary>
    private static Matrix3x2 ColliderToBody(Collider2D c, ABody body)
    {
        var p = body.Position;
        return c.Transform.LocalToWorld * Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateRotation(-body.Rotation);
    }

    private static bool Same(Matrix3x2 a, Matrix3x2 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M21 - b.M21) < eps
               && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps;
    }

    private static void ApplyFilter(Collider2D c)
    {
        var layer = c.GameObject.Layer;
        if ((uint)layer >= LayerCount && c.BuiltLayer != layer)
            Log.Warning($"Layer {layer} of '{c.Name}' is outside 0..31; its colliders count as layer 0");
        c.BuiltLayer = layer;
        c.BuiltMatrixVersion = _matrixVersion;
        var category = (Category)LayerBit(layer);
        var mask = (Category)CollisionMasks[(uint)layer < LayerCount ? layer : 0];
        for (var i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != mask) f.CollidesWith = mask;
        }
    }

    /// <summary>Puts the collider's material on its fixtures and on the contacts they are in now.</summary>
    internal static void ApplyMaterial(Collider2D c)
    {
        var m = c.SharedMaterial;
        var friction = m?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        var bounciness = m?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;
        for (var i = 0; i < c.Fixtures.Count; i++)
        {
            c.Fixtures[i].Friction = friction;
            c.Fixtures[i].Restitution = bounciness;
        }
        if (c.Body is null) return;
        // A body at rest on a slope must notice that it lost its grip.
        if (c.Body.BodyType == BodyType.Dynamic) c.Body.Awake = true;
        for (var e = c.Body.ContactList; e is not null; e = e.Next)
        {
            var k = e.Contact;
            if (k.FixtureA.Tag != c && k.FixtureB.Tag != c) continue;
            k.ResetFriction();
            k.ResetRestitution();
        }
    }

    internal static void MaterialChanged(PhysicsMaterial2D material)
    {
        for (var i = 0; i < Colliders.Count; i++)
            if (Colliders[i].SharedMaterial == material) ApplyMaterial(Colliders[i]);
    }

    /// <summary>Mass and inertia of a dynamic body from its fixtures, then scaled to the set mass unless it uses auto mass.</summary>
    internal static void ApplyMass(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body is null) return;
        rb.SafeStepDistance = SafeDistance(rb);
        if (body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        if (rb.UseAutoMass) return;
        var autoMass = body.Mass;
        var autoInertia = body.Inertia;
        body.Mass = rb.Mass;
        if (autoMass > 0f && autoInertia > 0f && !rb.FreezeRotation) body.Inertia = autoInertia * (rb.Mass / autoMass);
    }

    /// <summary>The smallest inner extent of the body's solid shapes: how far a step may move it without a swept test.
    /// A body without fixtures (its colliders all switched off, as a cleared toy flying to its destination) touches
    /// nothing, so no speed of it calls for a sweep: infinite.</summary>
    private static float SafeDistance(Rigidbody2D rb)
    {
        var best = float.MaxValue;
        if (rb.Body!.FixtureList.Count == 0) return float.PositiveInfinity;
        foreach (var f in rb.Body!.FixtureList)
        {
            switch (f.Shape)
            {
                case nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle:
                    best = MathF.Min(best, circle.Radius);
                    break;
                case nkast.Aether.Physics2D.Collision.Shapes.PolygonShape poly:
                {
                    var centroid = poly.MassData.Centroid;
                    for (var i = 0; i < poly.Vertices.Count; i++)
                    {
                        var d = poly.Normals[i].X * (poly.Vertices[i].X - centroid.X) + poly.Normals[i].Y * (poly.Vertices[i].Y - centroid.Y);
                        best = MathF.Min(best, d);
                    }
                    break;
                }
            }
        }
        return best == float.MaxValue ? 0.05f : MathF.Max(best, 0.005f);
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
