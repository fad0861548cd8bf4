using Rattlejar.App.UI;

namespace Rattlejar.Round;

/// <summary>
/// The root of the results screen (inactive until shown): its intro starts the tally, Next (or the back key, once
/// the flow is complete) plays its outro, and the outro's end returns to the hub with what the round's type asks
/// the hub to show.
/// </summary>
public sealed class GameResultsUI : Component
{
    public const string ANIM_OUT_TRIGGER = "out";

    public ScoreResultsScreen? scoreResultsScreen;

    /// <summary>The root's show and hide animation (its intro and outro).</summary>
    public AnimateInOut? animator;

    public ScoreResultsScreen.GameScoreSummary showingScore;

    /// <summary>The outro ended and the hub was asked for.</summary>
    public bool HasReturnedToHub { get; private set; }

    private Func<bool>? _backHandler;

    protected override void Awake() => _backHandler = OnBackButtonPressed;

    protected override void OnEnable() => RoundServices.AddBackHandler(_backHandler!);

    protected override void OnDisable() => RoundServices.RemoveBackHandler(_backHandler!);

    /// <summary>Shows a finished round's result.</summary>
    public void Show(ScoreResultsScreen.GameScoreSummary scoreSummary)
    {
        showingScore = scoreSummary;
        HasReturnedToHub = false;
        GameObject.SetActive(true);
        scoreResultsScreen?.ShowForGame(scoreSummary);
        if (animator is not null) animator.AnimateIn(false, shown => { if (shown) OnIntroAnimComplete(); });
        else OnIntroAnimComplete();
    }

    public void OnIntroAnimComplete() => scoreResultsScreen?.DoScoreTally();

    /// <summary>The result flow is complete: Next is allowed.</summary>
    public void OnResultFlowComplete() { }

    /// <summary>Next: only once the flow is complete, and only once.</summary>
    public void Close()
    {
        var screen = scoreResultsScreen;
        if (screen is null || !screen.HasCompletedScore || screen.IsAnimatingOut || screen.IsSharing) return;
        screen.IsAnimatingOut = true;
        screen.nextButton?.SetActive(false);
        screen.shareButton?.SetActive(false);
        if (animator is not null) animator.AnimateOut(false, _ => OnOutroAnimComplete());
        else OnOutroAnimComplete();
    }

    /// <summary>The back key is Next once the flow is complete; before that it waits. Always consumed.</summary>
    public bool OnBackButtonPressed()
    {
        Close();
        return true;
    }

    /// <summary>The outro has ended: the pooled toys go and the hub opens with what the round's type shows there.</summary>
    public void OnOutroAnimComplete()
    {
        if (HasReturnedToHub) return;
        var info = PostGameScreenFor(showingScore);
        HasReturnedToHub = true;
        ToySpawner.UnloadPools();
        RoundExits.ReturnToHubFromGame(info);
    }

    /// <summary>What the hub shows after a result, by the round's type.</summary>
    public static GameManager.PostGameScreen PostGameScreenFor(ScoreResultsScreen.GameScoreSummary summary) =>
        summary.round.RoundData.roundType switch
        {
            RoundData.RoundType.Plain => default,
            RoundData.RoundType.Event => new GameManager.PostGameScreen { showEventMap = true },
            RoundData.RoundType.Boss => new GameManager.PostGameScreen { showEventMap = !summary.didBeatEventLevel },
            RoundData.RoundType.Daily => new GameManager.PostGameScreen { showDaily = true, showDailyHighscore = summary.isHighScore },
            _ => throw new InvalidProgramException("Unknown game round type"),
        };
}
