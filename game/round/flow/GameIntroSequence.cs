namespace Rattlejar.Round;

/// <summary>
/// The intro's ready prompt: six letter bodies ("r", "e", "a", "d", "y" and the question mark "q"), held kinematic
/// until the intro's signal pops them, when each flies off with a random tilt outward and a random impulse.
/// </summary>
public sealed class GameIntroSequence : Component
{
    public Rigidbody2D? r, e, a, d, y, q;

    /// <summary>Largest tilt of a pop, degrees.</summary>
    public float maxPopAngle = 35f;

    public float minPopForce = 5f, maxPopForce = 9f;

    /// <summary>Below this world height a popped letter is hidden.</summary>
    public float hideBelowY = -14f;

    private readonly Vector3[] _rest = new Vector3[6];
    private readonly Rigidbody2D?[] _letters = new Rigidbody2D?[6];

    protected override void Awake()
    {
        _letters[0] = r; _letters[1] = e; _letters[2] = a; _letters[3] = d; _letters[4] = y; _letters[5] = q;
        for (var i = 0; i < _letters.Length; i++)
            if (_letters[i] is { } l) _rest[i] = l.Transform.LocalPosition;
    }

    /// <summary>Puts the letters back in place, held, and shows them.</summary>
    public void ShowReady()
    {
        GameObject.SetActive(true);
        for (var i = 0; i < _letters.Length; i++)
        {
            if (_letters[i] is not { } l) continue;
            l.GameObject.SetActive(true);
            l.BodyType = RigidbodyType2D.Kinematic;
            l.Velocity = Vector2.Zero;
            l.AngularVelocity = 0f;
            l.Transform.LocalPosition = _rest[i];
            l.Transform.LocalRotation = 0f;
        }
        ResumeUpdate();
    }

    /// <summary>Signal of the intro: pops the letters in the order r, e, a, d, y, q.</summary>
    public void StartReadyPop()
    {
        for (var i = 0; i < _letters.Length; i++)
            if (_letters[i] is { } l && l.GameObject.ActiveInHierarchy) Pop(l);
    }

    private void Pop(Rigidbody2D body)
    {
        body.BodyType = RigidbodyType2D.Dynamic;
        var angle = GameRandom.Value * maxPopAngle;
        if (body.Position.X > 0f) angle = -angle;
        var direction = MathUtils.Rotate(Vector2.UnitY, angle);
        body.AddForce(direction * Mathf.Lerp(minPopForce, maxPopForce, GameRandom.Value), ForceMode2D.Impulse);
        body.GravityScale = 8f;
    }

    protected override void Update()
    {
        var shown = false;
        for (var i = 0; i < _letters.Length; i++)
        {
            if (_letters[i] is not { } l || !l.GameObject.ActiveSelf) continue;
            if (l.Transform.Position.Y < hideBelowY) l.GameObject.SetActive(false);
            else shown = true;
        }
        // Every letter gone: nothing to watch until the next ready prompt shows them (a letter just put in place
        // is above the line, so the frame the watch comes back in would have hidden nothing).
        if (!shown) PauseUpdate();
    }
}
