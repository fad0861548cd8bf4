namespace Rattlejar.Round;

/// <summary>
/// A member's line to its parent in a connection's preview (pooled), coloured like the dots; an outline line under it
/// keeps its own colour. It grows in when shown (its <see cref="size"/> 0 to 1 over 0.1 s, back-out, setting both
/// widths) and goes at once when its member clears. Driven here on game time; allocates nothing.
/// </summary>
public sealed class PreviewLine : Component
{
    public const float GROW_IN_TIME = 0.1f;

    public LineRenderer line = null!;
    public LineRenderer outline = null!;

    public Color validColor = Color.White, invalidColor = Color.Gray;
    public Color bombColor = Color.White, timeBombColor = Color.White, scoreBombColor = Color.White, moneyBombColor = Color.White;

    /// <summary>Full widths of the line and its outline, world units.</summary>
    public float lineWidth = 0.2f, outlineWidth = 0.32f;

    /// <summary>The grown fraction of the widths (1 when made).</summary>
    public float size = 1f;

    private float _growTime = -1f;

    protected override void OnEnable()
    {
        size = 1f;
        line.StartWidth = line.EndWidth = 0f;
        outline.StartWidth = outline.EndWidth = 0f;
        _growTime = 0f;
        SetSize(0f);
    }

    public void Show(ClearGroup.ConnectionNode baseNode, bool isValid, Powerup.BombType bombType)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Transform.Position = new Vector3(baseNode.matchNode.obj.Position, 0f);
        var c = isValid ? ColorFor(bombType) : invalidColor;
        line.StartColor = c;
        line.EndColor = c;
    }

    /// <summary>Runs the line from its own origin (at the member) to the world point.</summary>
    public void ConnectTo(Vector3 worldPosition)
    {
        var local = Transform.InverseTransformPoint(worldPosition);
        if (line.PositionCount != 2) line.PositionCount = 2;
        if (outline.PositionCount != 2) outline.PositionCount = 2;
        line.SetPosition(0, Vector3.Zero);
        outline.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, local);
        outline.SetPosition(1, local);
    }

    /// <summary>The member clears: the line goes at once (the time is not used).</summary>
    public void Match(float shrinkOutTime) => Clear();

    public void Clear()
    {
        _growTime = -1f;
        PreviewNode.Despawn(this);
    }

    protected override void Update()
    {
        // Grown: its widths stay until it is made again (an enable), so it is passed by on the walk.
        if (_growTime < 0f) { HoldUpdate(); return; }
        _growTime += Time.DeltaTime;
        var p = Math.Min(1f, _growTime / GROW_IN_TIME);
        SetSize(Easing.EaseOutBack(0f, 1f, p));
        if (p >= 1f) _growTime = -1f;
    }

    private void SetSize(float v)
    {
        size = v;
        var w = Math.Max(0f, lineWidth * v);
        var o = Math.Max(0f, outlineWidth * v);
        line.StartWidth = line.EndWidth = w;
        outline.StartWidth = outline.EndWidth = o;
    }

    private Color ColorFor(Powerup.BombType bombType) => bombType switch
    {
        Powerup.BombType.Normal => bombColor,
        Powerup.BombType.Time => timeBombColor,
        Powerup.BombType.Score => scoreBombColor,
        Powerup.BombType.Money => moneyBombColor,
        Powerup.BombType.None => validColor,
        _ => throw new InvalidOperationException("No preview colour for bomb type " + (int)bombType),
    };
}
