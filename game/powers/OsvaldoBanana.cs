namespace Rattlejar.Powers;

/// <summary>
/// A cosmetic banana thrown by a special: in its first frame it is kicked up and away from its parent's vertical axis
/// (up to 50 degrees off straight up: to the left when it sits at or left of the axis, to the right otherwise) by one
/// impulse of <see cref="maxForce"/>, then it falls and spins under the physics and is gone 3 seconds of game time
/// later. It takes no part in matching or scoring (its body meets nothing). Being thrown, it leaves its parent so it
/// outlives a special that ends sooner.
/// </summary>
public sealed class OsvaldoBanana : Component
{
    /// <summary>Seconds of game time the banana lasts.</summary>
    public const float LIFETIME = 3f;

    /// <summary>Largest angle off straight up, degrees.</summary>
    public const float MAX_ANGLE = 50f;

    /// <summary>The size of the impulse.</summary>
    public float maxForce = 5f;

    /// <summary>The banana's body.</summary>
    public Rigidbody2D? RigidBody;

    /// <summary>The direction it was thrown in (unit length; zero before its first frame).</summary>
    public Vector2 ThrownDirection { get; private set; }

    protected override void Start()
    {
        var r = GameRandom.Value;
        var angle = Transform.LocalPosition.X <= 0f ? r * MAX_ANGLE : -r * MAX_ANGLE;
        ThrownDirection = MathUtils.Rotate(Vector2.UnitY, angle);
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        RigidBody?.AddForce(ThrownDirection * maxForce, ForceMode2D.Impulse);
        EngineObject.Destroy(GameObject, LIFETIME);
    }
}
