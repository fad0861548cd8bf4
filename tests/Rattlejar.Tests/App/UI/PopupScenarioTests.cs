/*
 * Runs the message popup through simulated taps, back presses and frames, and judges it by its
 * animation state, its scale and alpha, and what is drawn. Each test makes a GameHost first and
 * then a Scene, which holds a screen button and the anchor that shows the popup. Nothing moves
 * unless the host is stepped, so every input is followed by a step before its effect is read. The
 * click count of the screen button tells whether a press got past the popup.
 */
using System.Numerics;
using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.App.UI;

/// <summary>
/// The message popup as a player meets it: shown through its anchor over a screen with a button, it pops in, takes
/// every press behind it, and goes out on the back key or either of its buttons, after which the screen works again.
/// </summary>
public class PopupScenarioTests
{
    /// <summary>
    /// A screen with one button and an anchor ready to show the message popup. It needs a live
    /// GameHost, and the popup itself is reached only after Show has been called on the anchor.
    /// </summary>
    public sealed class Scene
    {
        public readonly AnimateInOutAnchor Anchor;
        public readonly Button ScreenButton;
        public int ScreenClicks;

        public Scene()
        {
            Localization.Initialize();
            var canvas = GameHost.MakeCanvas("Screen");
            // A wide button low on the screen, outside the popup's panel: only the backdrop lies over it.
            var go = new GameObject("Play", canvas.Transform, rectTransform: true);
            go.RectTransform!.SizeDelta = new Vector2(900, 200);
            go.RectTransform.AnchoredPosition = new Vector2(0, -760);
            go.AddComponent<Image>();
            ScreenButton = go.AddComponent<Button>();
            ScreenButton.OnClick.AddListener(() => ScreenClicks++);

            var anchorGo = new GameObject("PopupAnchor", canvas.Transform, rectTransform: true);
            anchorGo.RectTransform!.FillParent();
            var templateAnchor = anchorGo.AddComponent<ResourcesTemplateAnchor>();
            templateAnchor.template = new ResourcesTemplate(MessagePopupTemplate.PATH);
            Anchor = anchorGo.AddComponent<AnimateInOutAnchor>();
            Anchor.templateAnchor = templateAnchor;
        }

        public Vector2 ScreenButtonAt => RectTransformUtility.ScreenCenter(ScreenButton.GameObject.RectTransform!);

        /// <summary>
        /// The ! only quiets the compiler: before Show there may be no instance, so Find and At,
        /// which go through here, must come after it.
        /// </summary>
        public AnimateInOut View => Anchor.AnimateInstance!;

        public Transform Find(string path) => View.Transform.Find(path) ?? throw new InvalidOperationException("No " + path);

        public Vector2 At(string path) => RectTransformUtility.ScreenCenter(Find(path).GameObject.RectTransform!);
    }

    /// <summary>
    /// The step lets the host handle the tap, so a caller can check its result straight away.
    /// </summary>
    private static void Tap(GameHost game, Vector2 at)
    {
        game.Host.Tap(at);
        game.Step();
    }

    [Fact]
    public void The_popup_pops_in_blocks_presses_behind_it_and_closes_on_the_back_key()
    {
        using var game = new GameHost();
        var scene = new Scene();
        Tap(game, scene.ScreenButtonAt);
        Assert.Equal(1, scene.ScreenClicks);

        var view = scene.Anchor.Show(false)!;
        var panel = scene.Find(MessagePopupTemplate.PANEL);
        var group = view.GetComponent<CanvasGroup>()!;
        game.Step();
        Assert.Equal(AnimateInOut.State.AnimatingIn, view.state);
        Assert.True(panel.LocalScale.X < 0.9f && group.Alpha < 1f, "it starts small and faint");

        var largest = 0f;
        // The condition doubles as a probe: it records the panel's scale each time it is polled,
        // so the peak is caught although the scale has settled back to 1 by the end. The 60 bounds
        // the wait, so a popup that never arrives fails the test instead of hanging it.
        Assert.True(game.Host.StepUntil(() => { largest = MathF.Max(largest, panel.LocalScale.X); return view.IsAnimatedIn; }, 60));
        Assert.InRange(largest, 1.02f, 1.1f); // a slight overshoot on the way in
        Assert.Equal(1f, panel.LocalScale.X, 3);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal("Notice", scene.Find(MessagePopupTemplate.TITLE).GameObject.GetComponent<UIText>()!.Text);
        Assert.Equal("OK", scene.Find(MessagePopupTemplate.OK_BUTTON + "/Label").GameObject.GetComponent<UIText>()!.Text);

        // The backdrop covers the whole screen: the button behind gets nothing.
        Tap(game, scene.ScreenButtonAt);
        // A point near the corner, away from the screen button. A press on the backdrop is
        // swallowed, but it does not dismiss the popup either.
        Tap(game, new Vector2(20, 20));
        Assert.Equal(1, scene.ScreenClicks);
        Assert.True(view.IsAnimatedIn);

        game.Host.PressBack();
        // The back press starts the way out on this step; the popup is not gone at once.
        game.Step();
        Assert.Equal(AnimateInOut.State.AnimatingOut, view.state);
        game.Step(3);
        Assert.InRange(group.Alpha, 0.05f, 0.95f); // fading out over a few frames
        Assert.True(panel.LocalScale.X < 1f);
        Assert.True(game.Host.StepUntil(() => view.state == AnimateInOut.State.Out, 60));
        Assert.False(view.GameObject.ActiveSelf);
        // Going out deactivates the popup without destroying it, which lets the anchor show the
        // same instance again.
        Assert.True(view.IsAlive);

        Tap(game, scene.ScreenButtonAt);
        Assert.Equal(2, scene.ScreenClicks);
        game.Host.PressBack(); // no popup listens any more
        game.Step();
        // An empty list shows that the popup took its own handler away when it went out; one left
        // behind would keep answering the back key.
        Assert.Empty(BackButtonHandler.Instance!.Handlers);
    }

    [Theory]
    [InlineData(MessagePopupTemplate.OK_BUTTON)]
    [InlineData(MessagePopupTemplate.CLOSE_BUTTON)]
    public void Either_button_of_the_popup_sends_it_out(string button)
    {
        using var game = new GameHost();
        var scene = new Scene();
        var view = scene.Anchor.Show(false)!;
        // Waiting for the end of the pop-in matters, because At reads the button's centre, which
        // shifts while the panel is still scaling.
        Assert.True(game.Host.StepUntil(() => view.IsAnimatedIn, 60));

        Tap(game, scene.At(button));
        Assert.True(game.Host.StepUntil(() => view.state == AnimateInOut.State.Out, 60));
        // The press that closes the popup must not also count for the button behind it.
        Assert.Equal(0, scene.ScreenClicks);

        // Shown again, the same popup comes back.
        Assert.Same(view, scene.Anchor.Show(true));
        // Show(true) skips the pop-in, so two steps are enough where the animated way is given up
        // to 60.
        game.Step(2);
        Assert.True(view.IsAnimatedIn);
    }

    [Fact]
    public void A_shown_popup_draws_its_texts_above_the_screen_and_a_hidden_one_draws_nothing()
    {
        using var game = new GameHost();
        var scene = new Scene();
        var rec = new RecordingDrawContext { KeepTexts = true };
        RenderPipeline.Draw(rec);
        // Taken before the popup is shown, this count is the baseline for both later checks: more
        // than 20 triangles above it while shown, exactly equal once hidden.
        var screenOnly = rec.Triangles;

        var view = scene.Anchor.Show(true)!;
        game.Step(2);
        rec.Clear();
        RenderPipeline.Draw(rec);
        // The texts are joined with spaces in the order drawn, so a message split over several
        // lines still reads as one sentence, between the title and the button's label.
        Assert.Equal("Notice Something needs your attention. OK", string.Join(" ", rec.TextsDrawn)); // the message wraps
        Assert.True(rec.Triangles > screenOnly + 20);

        // Passing true puts the popup out without the fade, so no half-faded backdrop is left to
        // upset the exact triangle count.
        view.AnimateOut(true, null);
        game.Step(2);
        rec.Clear();
        RenderPipeline.Draw(rec);
        Assert.Empty(rec.TextsDrawn);
        Assert.Equal(screenOnly, rec.Triangles);
    }
}
