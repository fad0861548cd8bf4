using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A colour flash on the object it sits on: <see cref="Flash(bool)"/> shows the flash colour at once and blends back
/// to <see cref="baseColor"/> over <see cref="flashTime"/> game seconds along <see cref="flashEase"/>. A repeating
/// flash starts a new cycle each time one ends, until <see cref="StopRepeatingFlash"/> lets the running cycle finish.
/// Subclasses say where the colour lives (<see cref="ObjectColor"/>). Game time, so a flash stands still while the
/// game is paused.
/// </summary>
public abstract class Flasher : Component
{
    /// <summary>The colour a flash blends back to; read from the object when it wakes unless
    /// <see cref="setBaseColorOnStart"/> is off.</summary>
    public Color baseColor;
    public bool setBaseColorOnStart = true;
    public Color flashColor = Color.White;
    /// <summary>Seconds of one flash cycle.</summary>
    public float flashTime = 0.2f;
    /// <summary>Blend from the flash colour (0) to the base colour (1) over the cycle's progress 0..1.</summary>
    public AnimationCurve flashEase = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [ReadOnly] public bool isFlashing;
    [ReadOnly] public bool isRepeating;
    /// <summary>The colour shown at the start of each cycle (the flash colour, or the override of the last flash).</summary>
    [ReadOnly] public Color targetColor;
    /// <summary>Game time (seconds) at which the running cycle started.</summary>
    [ReadOnly] public float flashStartTime;

    /// <summary>The colour of whatever this flasher tints.</summary>
    public abstract Color ObjectColor { get; set; }

    private static float Now => (float)Time.GameTime;

    protected override void Awake()
    {
        if (setBaseColorOnStart) baseColor = ObjectColor;
        targetColor = baseColor;
        flashStartTime = Now;
    }

    /// <summary>Flashes in <see cref="flashColor"/>.</summary>
    public void Flash(bool isRepeating) => Flash(flashColor, isRepeating);

    /// <summary>Shows <paramref name="overrideFlashColor"/> at once; each cycle then blends from
    /// <see cref="flashColor"/> to the base colour, so the override shows only at the first frame of each cycle.</summary>
    public void Flash(Color overrideFlashColor, bool isRepeating)
    {
        targetColor = overrideFlashColor;
        this.isRepeating = isRepeating;
        isFlashing = true;
        flashStartTime = Now;
        ObjectColor = overrideFlashColor;
    }

    /// <summary>The running cycle ends normally and no new one starts.</summary>
    public void StopRepeatingFlash() => isRepeating = false;

    protected override void Update()
    {
        if (!isFlashing) return;
        var now = Now;
        var u = (now - flashStartTime) / flashTime;
        if (u <= 1f)
        {
            ObjectColor = Color.Lerp(flashColor, baseColor, flashEase.Evaluate(u));
        }
        else if (isRepeating)
        {
            ObjectColor = targetColor;
            flashStartTime = now;
        }
        else
        {
            ObjectColor = baseColor;
            isFlashing = false;
        }
    }
}
