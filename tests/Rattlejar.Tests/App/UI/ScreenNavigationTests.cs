/*
 * Checks two ways of moving between screens: a ScreenStack that slides AnimatedScreens sideways,
 * and a TabBar that switches contents on and off. Positions are read through X, where 0 is in
 * view, 1080 is one screen width to the right and -1080 one to the left. Slides run as tweens, so
 * the tests step the host for longer than a slide takes before reading an end position, or for
 * less to catch one midway.
 */
using System.Numerics;
using Rattlejar.App.UI;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.UI;

/// <summary>Sliding screens on a stack, and tab bars.</summary>
public class ScreenNavigationTests
{
    /// <summary>
    /// The width of 1080 is the distance the slide tests expect a screen to travel. The active
    /// state is applied last, after the component has been added.
    /// </summary>
    private static AnimatedScreen Screen(Transform parent, string name, bool active)
    {
        var go = new GameObject(name, parent, rectTransform: true);
        go.RectTransform!.SizeDelta = new Vector2(1080, 1920);
        var s = go.AddComponent<AnimatedScreen>();
        go.SetActive(active);
        return s;
    }

    private static float X(AnimatedScreen s) => s.GameObject.RectTransform!.AnchoredPosition.X;

    [Fact]
    public void Going_to_a_screen_slides_the_top_out_left_and_the_new_one_in_from_the_right_and_back_reverses_it()
    {
        using var game = new GameHost();
        var canvas = GameHost.MakeCanvas();
        var home = Screen(canvas.Transform, "Home", true);
        var shop = Screen(canvas.Transform, "Shop", false);
        var stackGo = new GameObject("Stack", canvas.Transform, rectTransform: true);
        // The stack reads startScreen when it wakes, so its object is kept inactive until the
        // field is set; otherwise it would wake with no first screen.
        stackGo.SetActive(false);
        var stack = stackGo.AddComponent<ScreenStack>();
        stack.startScreen = home;
        stackGo.SetActive(true); // wakes: the start screen is the stack's first
        Assert.Same(home, stack.ShowingScreen);
        Assert.Equal(1, stack.NumScreens);

        stack.GoTo(shop);
        Assert.True(shop.GameObject.ActiveSelf);
        Assert.Equal(1080f, X(shop)); // enters from the right
        // A single frame has to move both screens, which shows that the two slides run together
        // and not one after the other.
        game.Step();
        Assert.True(X(home) < 0f && X(shop) < 1080f);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(0f, X(shop), 2);
        Assert.Equal(-1080f, X(home), 2);
        Assert.False(home.GameObject.ActiveSelf); // out of view: deactivated
        Assert.Null(home.curTween);

        stack.GoBack();
        // Read before any frame is stepped: home was left at -1080 by its slide out, and the
        // return must begin from there.
        Assert.Equal(-1080f, X(home)); // returning: it comes back from the left
        game.Host.StepSeconds(0.5f);
        // The leaving screen now goes out to the right, the opposite side from the one a GoTo
        // sends it to.
        Assert.Equal(1080f, X(shop), 2);
        Assert.False(shop.GameObject.ActiveSelf);
        Assert.Equal(0f, X(home), 2);
        Assert.Same(home, stack.ShowingScreen);

        // Only the start screen remains, so the call logs a warning and leaves the count at one.
        stack.GoBack();
        Assert.True(game.Log.Has(LogLevel.Warning, "Tried to go back when already at front of stack"));
        Assert.Equal(1, stack.NumScreens);
    }

    [Fact]
    public void A_new_slide_stops_the_running_one_where_it_stands_without_its_end()
    {
        using var game = new GameHost();
        var canvas = GameHost.MakeCanvas();
        var screen = Screen(canvas.Transform, "Screen", true);
        screen.AnimateOut(false);
        // Short enough to leave the slide out unfinished, so its tween is still running when the
        // next slide replaces it.
        game.Host.StepSeconds(0.1f);
        var first = screen.curTween!;
        screen.AnimateIn(true);
        Assert.False(first.IsActive);
        // Long enough for both slides to have ended. Had the first one still run its end step, the
        // screen would be inactive by now.
        game.Host.StepSeconds(0.6f);
        Assert.True(screen.GameObject.ActiveSelf); // the stopped slide-out never deactivated it
        Assert.Equal(0f, X(screen), 2);
    }

    [Fact]
    public void Showing_a_tab_hides_the_other_listed_tabs_and_draws_it_on_top_even_when_it_is_not_listed()
    {
        using var game = new GameHost();
        var canvas = GameHost.MakeCanvas();
        var barGo = new GameObject("Bar", canvas.Transform, rectTransform: true);
        var bar = barGo.AddComponent<TabBar>();
        // Tabs are children of the bar but their contents hang under the canvas, so the sibling
        // indexes checked below order the tabs alone.
        Tab MakeTab(string name)
        {
            var t = new GameObject(name, barGo.Transform, rectTransform: true).AddComponent<Tab>();
            t.bar = bar;
            t.contents = new GameObject(name + " contents", canvas.Transform, rectTransform: true);
            return t;
        }
        var a = MakeTab("A");
        var b = MakeTab("B");
        var stray = MakeTab("Stray");
        // The stray tab points at the bar but is left out of its list, so the bar reaches it only
        // when it is passed to ShowTab directly.
        bar.tabs = new[] { a, b };

        b.OnTabClicked();
        Assert.False(a.contents!.ActiveSelf);
        Assert.True(b.contents!.ActiveSelf);
        Assert.True(stray.contents!.ActiveSelf); // not listed: left alone
        // The last sibling is drawn on top: with three tabs under the bar, that is index 2.
        Assert.Equal(barGo.Transform.ChildCount - 1, b.Transform.SiblingIndex);

        bar.ShowTab(stray);
        Assert.False(a.contents.ActiveSelf);
        Assert.False(b.contents.ActiveSelf);
        Assert.True(stray.contents.ActiveSelf);
        Assert.Equal(barGo.Transform.ChildCount - 1, stray.Transform.SiblingIndex);

        stray.Hide();
        Assert.False(stray.contents.ActiveSelf);
    }
}
