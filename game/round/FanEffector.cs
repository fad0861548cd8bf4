namespace Rattlejar.Round;

/// <summary>
/// The fan's swirl: a circle trigger over the rattler, enabled only while the fan runs. In each fixed step every body
/// touching it gets a tangential anticlockwise push that is zero at the centre and <see cref="MaxForce"/> at the rim.
/// </summary>
public sealed class FanEffector : Component
{
    public float maxForce = 30f;

    private CircleCollider2D? _circle;
    private readonly List<Collider2D> _contactsCache = new();

    public float MaxForce
    {
        get => maxForce;
        set => maxForce = value;
    }

    private CircleCollider2D? Circle => _circle ??= GetComponent<CircleCollider2D>();

    protected override void OnEnable()
    {
        if (Circle is { } c) c.Enabled = true;
        // Resting toys sleep, and a sleeping body does not notice a new trigger: wake the board.
        var container = GameManager.Instance?.toyContainer;
        if (container is not null)
            for (var i = 0; i < container.allToys.Count; i++) container.allToys[i].RigidBody?.WakeUp();
    }

    protected override void OnDisable()
    {
        if (_circle is not null && _circle.IsAlive) _circle.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        var circle = Circle;
        if (circle is null) return;
        circle.GetContacts(_contactsCache);
        var centre = Transform.Position.XY();
        var radius = circle.Radius * MathF.Max(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));
        for (var i = 0; i < _contactsCache.Count; i++)
        {
            if (!_contactsCache[i].GameObject.TryGetComponentInParent<Rigidbody2D>(out var body) || body is null) continue;
            var v = body.WorldCenterOfMass - centre;
            var dist = v.Length();
            if (dist <= 0f) continue;
            var s = Math.Clamp(dist / radius, 0f, 1f);
            body.AddForce(new Vector2(-v.Y, v.X) / dist * (s * s * maxForce));
        }
        _contactsCache.Clear();
    }
}
