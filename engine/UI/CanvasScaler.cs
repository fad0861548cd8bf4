using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Sets the scale factor of the root canvas on its object. With <see cref="ScaleMode.ScaleWithScreenSize"/> the
/// canvas behaves as if the screen had <see cref="ReferenceResolution"/>: matching width or height blends the two
/// ratios in log space (factor = 2^lerp(log2(w / rw), log2(h / rh), match)), so halving both screen sides halves the
/// factor whatever the match; <see cref="ScreenMatchMode.Expand"/> keeps the whole reference area on screen (the
/// smaller ratio), <see cref="ScreenMatchMode.Shrink"/> fills the screen with it (the larger). Applied again when the
/// screen is resized. Subclasses may compute the factor their own way.
/// </summary>
public class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    private ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    private ScreenMatchMode _match = ScreenMatchMode.MatchWidthOrHeight;
    private Vector2 _reference = new(1080, 1920);
    private float _matchWidthOrHeight;
    private float _constantScale = 1f;
    private float _referencePixelsPerUnit = 100f;
    private float _computed = 1f;

    public ScaleMode UiScaleMode { get => _mode; set { _mode = value; Refresh(); } }
    public ScreenMatchMode MatchMode { get => _match; set { _match = value; Refresh(); } }

    /// <summary>The screen size the layout is made for (canvas units), default 1080 × 1920.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "Reference resolution must be positive");
            _reference = value; Refresh();
        }
    }

    /// <summary>0 matches the width, 1 the height; values between blend in log space.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = Mathf.Clamp01(value); Refresh(); } }

    /// <summary>The factor used with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => _constantScale; set { _constantScale = value; Refresh(); } }

    /// <summary>Sprite pixels per canvas unit at a sprite's 100 pixels per unit (default 100).</summary>
    public float ReferencePixelsPerUnit { get => _referencePixelsPerUnit; set { _referencePixelsPerUnit = value; Refresh(); } }

    /// <summary>The factor last computed.</summary>
    public float AppliedScaleFactor => _computed;

    protected Canvas? Canvas => GetComponent<Canvas>();

    internal float Compute()
    {
        if (_mode == ScaleMode.ConstantPixelSize) HandleConstantPixelSize();
        else HandleScaleWithScreenSize();
        return _computed;
    }

    protected virtual void HandleConstantPixelSize() => SetScaleFactor(_constantScale);

    protected virtual void HandleScaleWithScreenSize() =>
        SetScaleFactor(ScaleFor(new Vector2(Screen.Width, Screen.Height), _reference, _match, _matchWidthOrHeight));

    /// <summary>The scale factor for a screen size against a reference resolution.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        var rx = screen.X / reference.X;
        var ry = screen.Y / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(rx), MathF.Log2(ry), Mathf.Clamp01(match))),
        };
    }

    protected void SetScaleFactor(float factor) => _computed = factor;

    protected void SetReferencePixelsPerUnit(float pixelsPerUnit) => _referencePixelsPerUnit = pixelsPerUnit;

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        _computed = 1f;
        Canvas?.ApplyRootLayout();
    }

    private void Refresh()
    {
        if (IsActiveAndEnabled) Canvas?.ApplyRootLayout();
    }
}
