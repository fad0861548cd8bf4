/*
 * Runs the rate-us popup alone on a test canvas, without the hub, and walks its three states:
 * Question, then RateUs after yes or Feedback after no. The constructor instantiates and shows the
 * popup, so each test begins on a fully opened question page with one review request already made.
 * Button presses go through real screen taps. Their results are read from the recording review
 * service and browser, and from the list that receives the popup's "shown" choice.
 */
using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.Hub;

/// <summary>The rate-us popup's pages and its two buttons, over the recording review service and browser.</summary>
public sealed class RateUsPopupTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly RateUsPopup _popup;
    /// <summary>
    /// Holds one entry per close in order, the value being the state of the do-not-show-again box
    /// at that moment.
    /// </summary>
    private readonly List<bool> _recorded = new();

    public RateUsPopupTests()
    {
        var canvas = GameHost.MakeCanvas();
        _popup = ResourcesTemplate.Instantiate(HubScene.RATE_US_POPUP_PATH, canvas.Transform).GetComponent<RateUsPopup>()!;
        // The hook is static, so each new test instance points it at its own list. It is set
        // before Show so that no call goes to an earlier list.
        RateUsPopup.SetRateUsPopupShown = _recorded.Add;
        _popup.Show();
        Assert.True(_game.Host.StepUntil(() => _popup.animator!.IsAnimatedIn, 120));
    }

    public void Dispose() => _game.Dispose();

    private RecordingReview Review => (RecordingReview)Platform.Review;
    private RecordingBrowser Browser => (RecordingBrowser)Platform.Browser;

    private string YesLabel => _popup.yesButtonText!.Text;

    /// <summary>
    /// Taps the centre of the button on screen, so the button must be active and reachable, then
    /// steps the game once so the press takes effect before the caller asserts.
    /// </summary>
    private void Press(string button)
    {
        _game.Host.Tap(RectTransformUtility.ScreenCenter(_popup.Transform.Find(button)!.GameObject.RectTransform!));
        _game.Step();
    }

    /// <summary>
    /// Closing is animated, so the popup stays active for a while after the press; the wait gives
    /// up after 120 steps.
    /// </summary>
    private void AssertClosed()
    {
        Assert.True(_game.Host.StepUntil(() => !_popup.GameObject.ActiveSelf, 120));
    }

    [Fact]
    public void Yes_then_yes_launches_the_review_once_the_information_comes_and_closes_ticked()
    {
        // The request goes out when the popup is shown, before any button is pressed, so the
        // information may already be there by the time the player agrees.
        Assert.Equal(1, Review.Requests);
        Assert.Equal(RateUsPopup.State.Question, _popup.state);
        Assert.True(_popup.questionRoot!.ActiveSelf && !_popup.rateRoot!.ActiveSelf && !_popup.feedbackRoot!.ActiveSelf);
        Assert.False(_popup.doNotShowAgainToggle!.GameObject.ActiveSelf);
        Assert.Equal("Yes!", YesLabel);

        Press(SettingsTemplates.YES_BUTTON);
        Assert.Equal(RateUsPopup.State.RateUs, _popup.state);
        Assert.True(_popup.rateRoot.ActiveSelf && !_popup.questionRoot.ActiveSelf);
        Assert.True(_popup.doNotShowAgainToggle.GameObject.ActiveSelf);
        Assert.Equal("Review", YesLabel);

        Press(SettingsTemplates.YES_BUTTON);
        // The choice is recorded on the press itself, while the review request is still pending.
        Assert.Equal([true], _recorded);
        Assert.True(_popup.doNotShowAgainToggle.IsOn);
        // The popup is still animating out: the routine waits for the information, then launches.
        Review.CompleteRequest(new ReviewInfo(true, ""));
        // The waiting routine only moves on when the game steps, so the launch can't be seen
        // straight after CompleteRequest.
        _game.Step(2);
        Assert.Equal([new ReviewInfo(true, "")], Review.Launches);
        AssertClosed();
        Assert.Empty(Browser.Opened);
    }

    [Fact]
    public void No_then_yes_opens_the_feedback_address_and_closes_ticked()
    {
        Press(SettingsTemplates.NO_BUTTON);
        Assert.Equal(RateUsPopup.State.Feedback, _popup.state);
        Assert.Equal("Send feedback", YesLabel);
        Press(SettingsTemplates.YES_BUTTON);
        Assert.Equal([SettingsTemplates.FEEDBACK_URL], Browser.Opened);
        Assert.Equal([true], _recorded);
        AssertClosed();
        Assert.Empty(Review.Launches);
    }

    [Fact]
    public void No_then_no_and_the_back_key_close_with_the_box_as_the_player_left_it()
    {
        Press(SettingsTemplates.NO_BUTTON);
        Press(SettingsTemplates.NO_BUTTON);
        // The box was left unticked, so false is recorded; only the two yes paths tick it for the
        // player.
        Assert.Equal([false], _recorded);
        AssertClosed();

        // Reopened: the question again, a fresh request; the player ticks the box on the review page, then backs out.
        _popup.Show();
        Assert.True(_game.Host.StepUntil(() => _popup.animator!.IsAnimatedIn, 120));
        Assert.Equal(RateUsPopup.State.Question, _popup.state);
        Assert.Equal(2, Review.Requests);
        Press(SettingsTemplates.YES_BUTTON);
        _popup.doNotShowAgainToggle!.IsOn = true;
        _game.Host.PressBack();
        _game.Step();
        // The list runs on from the first close: false from the two no presses, then true from the
        // back key with the box ticked by hand.
        Assert.Equal([false, true], _recorded);
        AssertClosed();
        Assert.Empty(Review.Launches);
        Assert.Empty(Browser.Opened);
    }

    [Fact]
    public void A_failed_request_is_logged_and_the_launch_still_asked_for_but_a_popup_gone_first_launches_nothing()
    {
        Press(SettingsTemplates.YES_BUTTON);
        Press(SettingsTemplates.YES_BUTTON);
        Review.CompleteRequest(new ReviewInfo(false, "NoStoreConnection"));
        _game.Step(2);
        Assert.True(_game.Log.Has(LogLevel.Warning, "Failed to show Play review: NoStoreConnection"));
        // A failed request only adds the warning; the launch still reaches the service, and this
        // one launch is the baseline for the second half.
        Assert.Single(Review.Launches);
        AssertClosed();

        _popup.Show();
        Assert.True(_game.Host.StepUntil(() => _popup.animator!.IsAnimatedIn, 120));
        Press(SettingsTemplates.YES_BUTTON);
        Press(SettingsTemplates.YES_BUTTON);
        // The order matters here: the popup must be inactive before the request completes,
        // otherwise the routine would launch as in the first half.
        AssertClosed(); // gone before the information came
        Review.CompleteRequest(new ReviewInfo(true, ""));
        _game.Step(3);
        // Still the one launch from the first half, even after three more steps for a late routine
        // to run in.
        Assert.Single(Review.Launches);
    }
}
