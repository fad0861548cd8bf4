/*
 * Exercises the static back-button stack: handlers are added, a press walks them from newest to
 * oldest, and the walk stops at the first that returns true. Small owner objects share one log, so
 * the order of names in it is the order in which the press was offered. A press arrives either
 * through the host, which needs a frame step to be noticed, or by calling the handler method
 * directly, which acts at once. Each test builds its own game host before touching the static
 * class.
 */
using Rattlejar.App.UI;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;
using Handler = Rattlejar.App.UI.BackButtonHandler.HandleBackDelegate;

namespace Rattlejar.Tests.App.UI;

public class BackButtonHandlerTests
{
    /// <summary>A handler owner: answers with <see cref="Consumes"/> and writes its name to the shared log.</summary>
    private sealed class Owner
    {
        private readonly List<string> _log;
        public readonly string Name;
        public bool Consumes;
        /// <summary>
        /// Runs inside the walk, after the name is logged and before the answer is returned, so a
        /// test can change the handler list mid-press.
        /// </summary>
        public Action? During;

        public Owner(string name, List<string> log, bool consumes = false) { Name = name; _log = log; Consumes = consumes; }

        public bool Handle()
        {
            _log.Add(Name);
            During?.Invoke();
            return Consumes;
        }
    }

    [Fact]
    public void A_press_goes_from_the_newest_handler_to_the_oldest_until_one_consumes_it()
    {
        using var game = new GameHost();
        var log = new List<string>();
        var hub = new Owner("hub", log, consumes: true);
        var screen = new Owner("screen", log);
        var popup = new Owner("popup", log);
        BackButtonHandler.AddHandler(hub.Handle);
        BackButtonHandler.AddHandler(screen.Handle);
        BackButtonHandler.AddHandler(popup.Handle);

        game.Host.PressBack();
        game.Step();
        // The two newer owners answer false, so the press falls through to the hub at the bottom.
        Assert.Equal(new[] { "popup", "screen", "hub" }, log);

        log.Clear();
        popup.Consumes = true;
        BackButtonHandler.HandleBackButtonPressed();
        Assert.Equal(new[] { "popup" }, log);
    }

    [Fact]
    public void Without_handlers_a_press_does_nothing_and_a_handler_added_twice_stays_once_after_one_removal()
    {
        using var game = new GameHost();
        game.Host.PressBack();
        game.Step();
        BackButtonHandler.HandleBackButtonPressed();

        var log = new List<string>();
        var popup = new Owner("popup", log);
        BackButtonHandler.AddHandler(popup.Handle);
        // The second add must not create a second entry, or the single removal below would leave
        // none of the expected count right.
        BackButtonHandler.AddHandler(popup.Handle);
        // A new delegate of the same object and operation is the same handler.
        Assert.True(BackButtonHandler.RemoveHandler(new Handler(popup.Handle)));
        Assert.Single(BackButtonHandler.Instance!.Handlers);
        BackButtonHandler.HandleBackButtonPressed();
        Assert.Equal(new[] { "popup" }, log);
        Assert.True(BackButtonHandler.RemoveHandler(popup.Handle));
        Assert.False(BackButtonHandler.RemoveHandler(popup.Handle));
        // Same method but another object, so it matches no entry and the removal reports false.
        Assert.False(BackButtonHandler.RemoveHandler(new Owner("other", log).Handle));
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("itself and all older")]
    [InlineData("all older")]
    [InlineData("everyone")]
    public void A_handler_that_removes_handlers_during_the_walk_never_makes_it_read_past_the_list(string removes)
    {
        using var game = new GameHost();
        var log = new List<string>();
        var a = new Owner("a", log);
        var b = new Owner("b", log);
        var c = new Owner("c", log);
        var d = new Owner("d", log);
        foreach (var o in new[] { a, b, c, d }) BackButtonHandler.AddHandler(o.Handle);
        // The newest owner is offered the press first, so its removals happen while all three
        // older ones still wait for their turn.
        d.During = () =>
        {
            // The cases overlap on purpose: "itself and all older" satisfies both this test and
            // the next one, while "all older" satisfies the next one alone.
            if (removes.StartsWith("itself") || removes == "everyone") BackButtonHandler.RemoveHandler(d.Handle);
            if (removes.Contains("older") || removes == "everyone")
                foreach (var o in new[] { a, b, c }) BackButtonHandler.RemoveHandler(o.Handle);
            if (removes == "everyone") BackButtonHandler.AddHandler(new Owner("late", log).Handle); // waits for the next press
        };

        game.Host.PressBack();
        game.Step();

        // Handlers removed before their turn are not offered the press; the others still are.
        var expected = removes == "itself" ? new[] { "d", "c", "b", "a" } : new[] { "d" };
        Assert.Equal(expected, log);
        Assert.Empty(game.Log.Lines(LogLevel.Exception));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_press_goes_on()
    {
        using var game = new GameHost();
        var log = new List<string>();
        var older = new Owner("older", log, consumes: true);
        BackButtonHandler.AddHandler(older.Handle);
        // Added last, so it is called first; the older handler is reached just because the
        // exception is caught and counted as not consuming.
        BackButtonHandler.AddHandler(() => throw new InvalidOperationException("broken handler"));
        BackButtonHandler.HandleBackButtonPressed();
        Assert.Equal(new[] { "older" }, log);
        Assert.True(game.Log.Has(LogLevel.Exception, "InvalidOperationException: broken handler"));
    }

    [Fact]
    public void Once_the_app_is_quitting_adding_and_removing_do_nothing()
    {
        using var game = new GameHost();
        var log = new List<string>();
        var early = new Owner("early", log);
        BackButtonHandler.AddHandler(early.Handle);
        game.Host.Quit();
        // Destroying the live instance after quitting leaves the static class with nothing to fall
        // back on, which is the state the calls below must survive.
        EngineObject.DestroyImmediate(BackButtonHandler.Instance!.GameObject);

        BackButtonHandler.AddHandler(new Owner("late", log).Handle);
        Assert.False(BackButtonHandler.RemoveHandler(early.Handle));
        BackButtonHandler.HandleBackButtonPressed();
        Assert.Empty(log);
        // Shows that the late add did not bring a new instance into being during shutdown.
        Assert.Null(BackButtonHandler.Instance);
    }
}
