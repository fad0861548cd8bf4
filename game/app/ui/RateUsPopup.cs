using Rattlejar.App.Media;
using Rattlejar.App.Save;

namespace Rattlejar.App.UI;

/// <summary>
/// The rate-us popup the hub offers now and then. It asks first whether the player enjoys the game; yes leads to the
/// page that asks for a review, no to the page that offers the feedback form. From either, yes acts (the store's review
/// flow, or the feedback address in the browser) and closes with "don't ask again" ticked; no closes with the box as
/// the player left it. The back key closes it. Closing records that it was shown (and the box) and saves.
/// </summary>
public sealed class RateUsPopup : Popup
{
    public enum State
    {
        Question = 0,
        RateUs = 1,
        Feedback = 2,
    }

    public GameObject? questionRoot, rateRoot, feedbackRoot;
    public LocTextDisplay? yesButtonText, noButtonText;
    public LocTerm questionYesButtonTerm = new(), questionNoButtonTerm = new(), rateUsYesButtonTerm = new(),
        rateUsNoButtonTerm = new(), feedbackYesButtonTerm = new(), feedbackNoButtonTerm = new();

    /// <summary>The feedback form's address (https only).</summary>
    public string feedbackURL = "";

    public Toggle? doNotShowAgainToggle;
    public State state;

    private IReviewService? _reviewManager;
    private Task<ReviewInfo>? _reqOp;

    /// <summary>Records that the popup was shown and whether it may be shown again (the hub's news rules keep it);
    /// until they are in the game, it is logged.</summary>
    public static Action<bool> SetRateUsPopupShown = static doNotShowAgain => Log.Info("Rate-us popup shown; do not show again: " + doNotShowAgain);

    [ProcessReset]
    private static void ResetStatics() =>
        SetRateUsPopupShown = static doNotShowAgain => Log.Info("Rate-us popup shown; do not show again: " + doNotShowAgain);

    protected override void OnActivated()
    {
        base.OnActivated();
        _reviewManager = Platform.Review;
        _reqOp = _reviewManager.RequestReviewFlowAsync();
        state = State.Question;
        ShowPage(questionRoot, questionYesButtonTerm, questionNoButtonTerm);
        doNotShowAgainToggle?.GameObject.SetActive(false);
    }

    private void ShowPage(GameObject? page, LocTerm yes, LocTerm no)
    {
        questionRoot?.SetActive(page == questionRoot);
        rateRoot?.SetActive(page == rateRoot);
        feedbackRoot?.SetActive(page == feedbackRoot);
        if (yesButtonText is not null && !string.IsNullOrEmpty(yes.Term)) yesButtonText.LocTerm = yes.Term;
        if (noButtonText is not null && !string.IsNullOrEmpty(no.Term)) noButtonText.LocTerm = no.Term;
    }

    public void HandleYesButton()
    {
        switch (state)
        {
            case State.Question:
                state = State.RateUs;
                ShowPage(rateRoot, rateUsYesButtonTerm, rateUsNoButtonTerm);
                doNotShowAgainToggle?.GameObject.SetActive(true);
                break;
            case State.RateUs:
                StartCoroutine(ReviewRoutine());
                if (doNotShowAgainToggle is not null) doNotShowAgainToggle.IsOn = true;
                Close();
                break;
            case State.Feedback:
                CustomBrowser.LaunchURL(feedbackURL);
                if (doNotShowAgainToggle is not null) doNotShowAgainToggle.IsOn = true;
                Close();
                break;
        }
    }

    public void HandleNoButton()
    {
        switch (state)
        {
            case State.Question:
                state = State.Feedback;
                ShowPage(feedbackRoot, feedbackYesButtonTerm, feedbackNoButtonTerm);
                doNotShowAgainToggle?.GameObject.SetActive(true);
                break;
            default:
                Close();
                break;
        }
    }

    public void Close()
    {
        SetRateUsPopupShown(doNotShowAgainToggle?.IsOn ?? false);
        PlayerProgressController.SavePlayerProgress();
        Hide();
    }

    /// <summary>Asks for the review flow; nothing calls it (the yes button of the review page runs the same).</summary>
    public void ShowRateUs() => StartCoroutine(ReviewRoutine());

    protected override bool TryHandleBackButton()
    {
        Close();
        return true;
    }

    /// <summary>Waits frame by frame for the review information, then launches the flow with it. It runs on the
    /// popup's object and ends with it: a popup gone before the information came launches nothing.</summary>
    private System.Collections.IEnumerator ReviewRoutine()
    {
        var request = _reqOp;
        var service = _reviewManager;
        if (request is null || service is null) yield break;
        while (!request.IsCompleted) yield return null;
        var info = request.IsCompletedSuccessfully ? request.Result : new ReviewInfo(false, request.Exception?.InnerException?.GetType().Name ?? "Cancelled");
        if (!info.IsSuccessful) Log.Warning("Failed to show Play review: " + info.Error);
        _ = service.LaunchReviewFlowAsync(info);
    }
}
