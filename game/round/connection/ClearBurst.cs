namespace Rattlejar.Round;

/// <summary>
/// A pooled burst effect: a ring that widens and fades and a few pieces thrown outward (sparkles, or falling confetti),
/// timed on game time; it returns itself to its pool when done.
/// </summary>
public sealed class ClearBurst : Component
{
    public SpriteRenderer? ring;
    public SpriteRenderer[] pieces = Array.Empty<SpriteRenderer>();
    public Color tint = Color.White;

    /// <summary>Seconds the burst lasts.</summary>
    public float lifetime = 0.45f;

    /// <summary>How far the pieces fly, world units.</summary>
    public float spread = 1.1f;

    /// <summary>Pieces fall (confetti) instead of fading in place (sparkles).</summary>
    public bool falls;

    private float _age;
    private Vector2[] _dirs = Array.Empty<Vector2>();

    protected override void Awake()
    {
        _dirs = new Vector2[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            var a = (i / (float)Math.Max(1, pieces.Length) + 0.08f * (i % 3)) * MathF.Tau;
            _dirs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.75f + 0.25f * (i % 2));
        }
    }

    /// <summary>Shows the whole burst, ring and pieces, in one colour (the preview's confetti in its bomb's colour).</summary>
    public void OverrideColor(Color color)
    {
        tint = color;
        for (var i = 0; i < pieces.Length; i++) pieces[i].Color = color;
        Pose(_age / lifetime);
    }

    protected override void OnEnable()
    {
        _age = 0f;
        Pose(0f);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        var p = _age / lifetime;
        if (p >= 1f)
        {
            var pooled = GetComponent<PooledObject>();
            if (pooled is not null && pooled.WasSpawnedFromPool) pooled.DespawnToPool();
            else GameObject.SetActive(false);
            return;
        }
        Pose(p);
    }

    private void Pose(float p)
    {
        var ease = Easing.EaseOutQuad(0f, 1f, p);
        if (ring is not null)
        {
            var s = 0.35f + 1.1f * ease;
            ring.Transform.LocalScale = new Vector3(s, s, 1f);
            ring.Color = tint.WithAlpha((1f - p) * 0.9f);
        }
        for (var i = 0; i < pieces.Length; i++)
        {
            var d = _dirs[i] * (spread * ease);
            if (falls) d.Y -= 2.5f * p * p;
            pieces[i].Transform.LocalPosition = new Vector3(d, 0f);
            pieces[i].Transform.LocalRotation = (falls ? 540f : 180f) * p * (i % 2 == 0 ? 1f : -1f);
            var c = pieces[i].Color;
            pieces[i].Color = c.WithAlpha(falls ? 1f - p * p : 1f - p);
        }
    }
}
