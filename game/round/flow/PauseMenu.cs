namespace Rattlejar.Round;

/// <summary>
/// The in-round pause menu: Exit, Retry, Continue and the back key. Every button and the back key are ignored while
/// the menu is closing; otherwise each unpauses the round first, then Exit quits to the hub, Retry restarts the round
/// and Continue (or back) closes the menu. Retry without a life does none of that: the round stays paused, the menu
/// stays open and answers its buttons, and the need for a life is shown. In the tutorial round Retry needs no life
/// and plays the tutorial again from its first step.
/// The menu is shown through its <see cref="animator"/> (its object is active while it is not out); without one it is
/// shown while its object is active.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The menu's show/hide animator.</summary>
    public App.UI.AnimateInOut? animator;

    /// <summary>The Exit button (not interactable in the tutorial round).</summary>
    public Button? exitButton;

    private bool isClosing;
    private Func<bool>? _backHandler;

    /// <summary>The Exit button can be pressed (not in the tutorial round).</summary>
    public bool ExitInteractable { get; private set; } = true;

    /// <summary>The menu is showing that a life is needed to retry.</summary>
    public bool IsShowingNeedMoreHearts { get; private set; }

    public bool IsClosing => isClosing;

    protected override void Awake() => _backHandler = OnBackButtonPressed;

    protected override void OnEnable()
    {
        isClosing = false;
        IsShowingNeedMoreHearts = false;
        ExitInteractable = !(GameManager.Instance?.CurrentRound?.IsFTUERound ?? false);
        if (exitButton is not null) exitButton.Interactable = ExitInteractable;
        RoundServices.AddBackHandler(_backHandler!);
    }

    protected override void OnDisable() => RoundServices.RemoveBackHandler(_backHandler!);

    /// <summary>Shows the menu.</summary>
    public void Show()
    {
        if (animator is not null) animator.AnimateIn();
        else GameObject.SetActive(true);
    }

    /// <summary>Hides the menu.</summary>
    public void AnimateOut()
    {
        if (animator is not null) animator.AnimateOut();
        else GameObject.SetActive(false);
    }

    public void OnExitButtonPressed()
    {
        if (isClosing || !ExitInteractable) return;
        var gm = GameManager.Instance;
        isClosing = true;
        gm?.UnPause();
        gm?.endSequence?.QuitGame();
    }

    public void OnRetryButtonPressed()
    {
        if (isClosing) return;
        var gm = GameManager.Instance;
        // The tutorial is replayed for free, as it is entered.
        var isTutorial = gm?.CurrentRound?.IsFTUERound ?? false;
        if (!isTutorial && !RoundServices.HaveLife())
        {
            IsShowingNeedMoreHearts = true;
            RoundServices.ShowNeedMoreHearts();
            return;
        }
        isClosing = true;
        gm?.UnPause();
        gm?.RestartGame();
    }

    public void OnContinueButtonPressed()
    {
        if (isClosing) return;
        isClosing = true;
        GameManager.Instance?.UnPause();
        AnimateOut();
    }

    /// <summary>The back key closes the menu like Continue; always consumed.</summary>
    public bool OnBackButtonPressed()
    {
        OnContinueButtonPressed();
        return true;
    }
}
