namespace Rattlejar.App.UI;

/// <summary>
/// The camera's shake: a random jitter whose size follows <see cref="randomCurve"/> over <see cref="randomShakeLength"/>
/// seconds, and a directed one along a given direction, added to the camera's rest position every frame (game time,
/// so it stands still while the game is paused). <see cref="RandomShake"/> starts the random shake again from the
/// beginning of its curve.
/// </summary>
public sealed class ScreenShake : Component
{
    public float maxDirected = 0.1f;
    public AnimationCurve directedCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public float directedShakeLength = 0.3f;

    public float maxRandom = 0.05f;
    public AnimationCurve randomCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public float randomShakeLength = 0.3f;

    private float directedShakeTime, randomShakeTime;
    private Vector2 directedDir;
    private Vector3 start;
    private bool _started;

    /// <summary>Takes the rest position and sets both shakes as run out; once only, so that a shake asked for before
    /// the first frame (which starts the shaker early) is not dropped when the engine then starts it.</summary>
    protected override void Start()
    {
        if (_started) return;
        start = Transform.LocalPosition;
        _started = true;
        directedShakeTime = directedShakeLength;
        randomShakeTime = randomShakeLength;
    }

    /// <summary>Begins the random shake again.</summary>
    public void RandomShake()
    {
        if (!_started) Start();
        randomShakeTime = 0f;
        ReleaseUpdate();
    }

    /// <summary>Begins the directed shake again along <paramref name="direction"/>.</summary>
    public void ShakeInDirection(Vector2 direction)
    {
        if (!_started) Start();
        directedDir = direction;
        directedShakeTime = 0f;
        ReleaseUpdate();
    }

    protected override void Update()
    {
        if (!_started) return;
        var dt = Time.DeltaTime;
        var offset = Vector2.Zero;
        directedShakeTime += dt;
        if (directedShakeLength > directedShakeTime)
            offset += directedCurve.Evaluate(directedShakeTime / directedShakeLength) * maxDirected * directedDir;
        randomShakeTime += dt;
        if (randomShakeLength > randomShakeTime)
        {
            var m = randomCurve.Evaluate(randomShakeTime / randomShakeLength) * maxRandom;
            offset.X += GameRandom.Range(-m, m);
            offset.Y += GameRandom.Range(-m, m);
        }
        // At rest the camera stays where it is (setting the same place would still mark its pose as changed).
        var place = start + new Vector3(offset, 0f);
        if (Transform.LocalPosition != place) Transform.LocalPosition = place;
        // Both shakes run out and the camera back at rest: passed by on the walk until the next shake.
        else if (directedShakeTime >= directedShakeLength && randomShakeTime >= randomShakeLength) HoldUpdate();
    }
}
