using System.Numerics;

namespace Rattlejar.LiveOps;

/// <summary>
/// The scratcher's sweep: when played it carries its object back and forth over a rectangle from top to bottom in
/// <see cref="duration"/> seconds of unscaled time (a zigzag of <see cref="rows"/> rows), so the scratcher rubs off
/// the whole square; it can be rewound and played again.
/// </summary>
public sealed class ScratchSweep : Component
{
    /// <summary>The rectangle swept (the square).</summary>
    public RectTransform? area;
    public float duration = 0.9f;
    public int rows = 5;

    private float _t = -1f;

    public bool IsPlaying => _t >= 0f;

    /// <summary>Rewinds and plays the sweep.</summary>
    public void Play() => _t = 0f;

    protected override void Update()
    {
        if (_t < 0f || area is null) return;
        _t += Time.UnscaledDeltaTime;
        var k = Math.Clamp(_t / MathF.Max(0.01f, duration), 0f, 1f);
        Canvas.ForceUpdateCanvases();
        var r = RectTransformUtility.ScreenRect(area);
        var row = MathF.Min(rows - 1, MathF.Floor(k * rows));
        var along = k * rows - row;
        if (((int)row & 1) == 1) along = 1f - along;
        var y = r.yMax - (row + 0.5f) / rows * r.height;
        var x = r.xMin + along * r.width;
        Transform.Position = new Vector3(x, y, Transform.Position.Z);
        if (k >= 1f) _t = -1f;
    }
}
