/*
 * Drives anchors, the views they make and the popups on those views through a hosted game,
 * checking the registered back-key handlers as views come and go. A test builds an anchor under a
 * canvas with Anchor, shows it, and calls Settle so that the animation has run out before any
 * state is read. Back presses enter through the host and reach the handlers held by
 * BackButtonHandler.Instance. Each test creates its own GameHost before any game object and
 * disposes it at the end.
 */
using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.UI;

/// <summary>Popups and anchors: views made on first use and kept, back-key handlers registered while shown.</summary>
public class PopupTests
{
    /// <summary>
    /// Only wires the path to the anchor; no view is made until Show is called, which is why the
    /// first test can still count zero children.
    /// </summary>
    private static AnimateInOutAnchor Anchor(Transform parent, string name, string path)
    {
        var go = new GameObject(name, parent, rectTransform: true);
        var templateAnchor = go.AddComponent<ResourcesTemplateAnchor>();
        templateAnchor.template = new ResourcesTemplate(path);
        var anchor = go.AddComponent<AnimateInOutAnchor>();
        anchor.templateAnchor = templateAnchor;
        return anchor;
    }

    /// <summary>
    /// Forty frames must outlast one in or out animation, because the tests read final states
    /// straight afterwards. A longer animation needs a larger count here.
    /// </summary>
    private static void Settle(GameHost game) => game.Step(40);

    [Fact]
    public void An_anchor_makes_its_view_on_the_first_show_and_serves_later_shows_with_the_same_one()
    {
        using var game = new GameHost();
        var canvas = GameHost.MakeCanvas();
        var anchor = Anchor(canvas.Transform, "Anchor", MessagePopupTemplate.PATH);
        anchor.Hide(false); // nothing made yet: nothing happens
        Assert.Null(anchor.AnimateInstance);
        Assert.Equal(0, anchor.Transform.ChildCount);

        var first = anchor.Show(false)!;
        Settle(game);
        Assert.True(first.IsAnimatedIn);
        anchor.Hide(false);
        Settle(game);
        Assert.Equal(AnimateInOut.State.Out, first.state);
        Assert.True(first.IsAlive); // hidden views are deactivated, never destroyed

        // The view has gone out by now, so this show has to bring back the kept one; a child count
        // of one rules out a second copy under the anchor.
        var second = anchor.Show(true);
        Assert.Same(first, second);
        Assert.Equal(1, anchor.Transform.ChildCount);
    }

    [Fact]
    public void An_anchor_whose_template_has_no_view_reports_it_and_later_hides_do_nothing()
    {
        using var game = new GameHost();
        // A bare object: the template loads, but the lookup of the view component on it finds
        // nothing.
        Templates.Register("Templates/Test/Plain", () => new GameObject("Plain", rectTransform: true));
        var anchor = Anchor(GameHost.MakeCanvas().Transform, "Anchor", "Templates/Test/Plain");

        // The failure reaches the caller as null and the log as an exception; nothing is thrown
        // out of Show.
        Assert.Null(anchor.Show(false));
        Assert.True(game.Log.Has(LogLevel.Exception, "InvalidOperationException: Loaded inout anchor but not component"));
        anchor.Hide(false);
        Assert.Null(anchor.AnimateInstance);
    }

    [Fact]
    public void The_back_key_closes_the_newer_of_two_popups_first_and_a_popup_listens_only_while_shown()
    {
        using var game = new GameHost();
        var canvas = GameHost.MakeCanvas();
        var lower = Anchor(canvas.Transform, "Lower", MessagePopupTemplate.PATH).Show(false)!;
        // Settled before the second popup is shown, so the order of registration is plain: lower
        // first, upper on top.
        Settle(game);
        var upper = Anchor(canvas.Transform, "Upper", MessagePopupTemplate.PATH).Show(false)!;
        Settle(game);
        Assert.Equal(2, BackButtonHandler.Instance!.Handlers.Count);

        // One press is used up by the newest handler. If it went on down the list, both popups
        // would close and the single remaining handler below would be missing.
        game.Host.PressBack();
        Settle(game);
        Assert.Equal(AnimateInOut.State.Out, upper.state);
        Assert.True(lower.IsAnimatedIn);
        Assert.Single(BackButtonHandler.Instance.Handlers);

        game.Host.PressBack();
        Settle(game);
        Assert.Equal(AnimateInOut.State.Out, lower.state);
        Assert.Empty(BackButtonHandler.Instance.Handlers);
    }

    /// <summary>
    /// Counts the calls and then defers to the base class, so the popup still closes and the test
    /// can check both the count and the outcome.
    /// </summary>
    private sealed class CountingPopup : Popup
    {
        public int Presses;
        protected override bool TryHandleBackButton()
        {
            Presses++;
            return base.TryHandleBackButton();
        }
    }

    [Fact]
    public void A_popup_subclass_handles_the_back_key_through_its_own_override()
    {
        using var game = new GameHost();
        var anchor = Anchor(GameHost.MakeCanvas().Transform, "Anchor", MessagePopupTemplate.PATH);
        var view = anchor.Show(false)!;
        // The template brings its own Popup, which would also listen. Disabling it leaves the
        // subclass as the one handler for the press.
        view.GetComponent<Popup>()!.Enabled = false;
        var popup = view.GameObject.AddComponent<CountingPopup>();
        popup.animator = view;
        Settle(game);

        game.Host.PressBack();
        Settle(game);
        Assert.Equal(1, popup.Presses);
        Assert.Equal(AnimateInOut.State.Out, view.state);
        Assert.Empty(BackButtonHandler.Instance!.Handlers);
    }

    [Fact]
    public void A_view_with_a_back_key_component_goes_out_on_the_key_and_stops_listening()
    {
        using var game = new GameHost();
        var anchor = Anchor(GameHost.MakeCanvas().Transform, "Anchor", MessagePopupTemplate.PATH);
        var view = anchor.Show(false)!;
        // Switches off the template's own popup, so the single handler counted below belongs to
        // the added component.
        view.GetComponent<Popup>()!.Enabled = false;
        view.GameObject.AddComponent<AnimateOutWithBackButton>().animator = view;
        Settle(game);
        Assert.Single(BackButtonHandler.Instance!.Handlers);

        game.Host.PressBack();
        Settle(game);
        Assert.Equal(AnimateInOut.State.Out, view.state);
        Assert.Empty(BackButtonHandler.Instance.Handlers);
    }
}
