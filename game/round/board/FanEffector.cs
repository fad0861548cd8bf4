namespace Rattlejar.Round;

/// <summary>
/// The fan's swirl over the rattler, enabled only while the fan runs. In each fixed step every toy and bomb of the
/// rattler whose body reaches into the fan's circle (<see cref="radius"/> about this object, plus the body's own
/// <see cref="bodyRadius"/>) gets a tangential anticlockwise push that is zero at the centre and
/// <see cref="MaxForce"/> at the rim. A distance check over the rattler's own lists does it: no trigger volume and
/// no overlap queries, so a step allocates nothing.
/// </summary>
public sealed class FanEffector : Component
{
    public float maxForce = 30f;

    /// <summary>Radius of the fan's circle, world units at scale 1.</summary>
    public float radius = 5.2f;

    /// <summary>Radius of a toy's or bomb's body, world units: a body counts as soon as its edge enters the circle.</summary>
    public float bodyRadius = 0.8f;

    /// <summary>The rattler whose toys the fan blows; the round's own when not set.</summary>
    public ToyContainer? container;

    public float MaxForce
    {
        get => maxForce;
        set => maxForce = value;
    }

    private ToyContainer? Container => container is not null && container.IsAlive ? container : GameManager.Instance?.toyContainer;

    protected override void OnEnable()
    {
        // Resting toys sleep, and a sleeping body takes no push until it wakes: wake the board.
        var c = Container;
        if (c is null) return;
        for (var i = 0; i < c.allToys.Count; i++) c.allToys[i].RigidBody?.WakeUp();
        foreach (var bomb in c.allBombs) bomb.GetComponent<Rigidbody2D>()?.WakeUp();
    }

    protected override void FixedUpdate()
    {
        var c = Container;
        if (c is null) return;
        var centre = Transform.Position.XY();
        var scale = MathF.Max(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));
        var r = radius * scale;
        var reach = r + bodyRadius;
        var toys = c.allToys;
        for (var i = 0; i < toys.Count; i++) Push(toys[i].RigidBody, centre, r, reach);
        foreach (var bomb in c.allBombs)
            if (bomb.IsInPlay) Push(bomb.GetComponent<Rigidbody2D>(), centre, r, reach);
    }

    private void Push(Rigidbody2D? body, Vector2 centre, float r, float reach)
    {
        if (body is null || !body.IsActiveAndEnabled || body.BodyType != RigidbodyType2D.Dynamic) return;
        var v = body.WorldCenterOfMass - centre;
        var dist = v.Length();
        if (dist <= 0f || dist >= reach) return;
        var s = Math.Clamp(dist / r, 0f, 1f);
        body.AddForce(new Vector2(-v.Y, v.X) / dist * (s * s * maxForce));
    }
}
