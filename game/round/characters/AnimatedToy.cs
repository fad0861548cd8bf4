namespace Rattlejar.Round;

/// <summary>
/// The animated full-body view of a character (beside the special meter, on the results screen, on character
/// selection, in rewards): a sprite-part rig (<see cref="skeletonView"/>) driven by the four parameters of
/// <see cref="animator"/>. It shows at most one character and reloads the rig only when the id changes or after the
/// view was disabled.
/// </summary>
public sealed class AnimatedToy : Component
{
    public const string IS_DEAD_PARAM = "isDead";
    public const string LOW_TIME_PARAM = "isLowTime";
    public const string MATCHED_PARAM = "matched";
    public const string EXCITED_PARAM = "excited";

    /// <summary>Seconds of wall-clock time a hit shows the worried look.</summary>
    public const float HIT_TIME = 0.8f;

    /// <summary>The parameters the rig follows.</summary>
    public readonly ToyAnimParams animator = new();

    /// <summary>The rig that draws the character.</summary>
    public ToyRig skeletonView = null!;

    /// <summary>The body's renderer; screens raise its sorting order to draw one view above another.</summary>
    public SpriteRenderer? meshRenderer;

    /// <summary>The id shown now; empty when none.</summary>
    public string ToyID { get; private set; } = "";

    protected override void Awake()
    {
        if (skeletonView is not null) skeletonView.parameters = animator;
    }

    /// <summary>Shows a character; the same id again changes nothing. An id not in the catalogue leaves the view as it was.</summary>
    public void ShowToy(string toyId)
    {
        if (toyId == ToyID) return;
        var info = ToyData.GetToyInfo(toyId);
        if (info is null) return;
        ToyID = toyId;
        animator.ResetAll();
        skeletonView.parameters = animator;
        skeletonView.Initialise(info);
        animator.SetBool(LOW_TIME_PARAM, false);
        animator.SetBool(IS_DEAD_PARAM, false);
    }

    public void SetWorried(bool isWorried) => animator.SetBool(LOW_TIME_PARAM, isWorried);

    /// <summary>Worried for <see cref="HIT_TIME"/> seconds of wall-clock time (pause does not stop it), then not.</summary>
    public async void ShowHit()
    {
        try
        {
            animator.SetBool(LOW_TIME_PARAM, true);
            await TimeSpan.FromSeconds(HIT_TIME);
            animator.SetBool(LOW_TIME_PARAM, false);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    public void SetDead() => animator.SetBool(IS_DEAD_PARAM, true);

    public void ShowHappyFromMatch() => animator.SetTrigger(MATCHED_PARAM);

    public void ShowBigExcite() => animator.SetTrigger(EXCITED_PARAM);

    protected override void OnDisable() => ToyID = "";
}
