/*
 * Tests how AppLifecycleSubscriber passes frame, pause and quit calls on to its listeners.
 * Listeners are registered through static methods, while a single hub object, made when the first
 * one is added, receives the calls from the engine. The registrations outlive that hub, so a new
 * hub serves the listeners that were added before it. The tests step a host by hand and compare
 * the counts kept by each RecordingListener.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Lifecycle;

public class AppLifecycleSubscriberTests
{
    [Fact]
    public void First_listener_makes_one_persistent_hub_and_removing_never_makes_one()
    {
        using var host = ToolshedHost.Create();
        // Removing comes first, while no hub exists, to show that it neither fails nor creates
        // one.
        AppLifecycleSubscriber.RemoveListener(new RecordingListener());
        Assert.Null(GameObject.Find("AppLifecycleSubscriber"));

        AppLifecycleSubscriber.AddListener(new RecordingListener());
        AppLifecycleSubscriber.AddListener(new RecordingListener());

        var hubs = GameObject.FindObjectsOfType<AppLifecycleSubscriber>();
        Assert.Single(hubs);
        Assert.Equal("AppLifecycleSubscriber", hubs[0].GameObject.Name);
        // The hub sits in the persistent scene and not in a scene that is loaded and unloaded
        // during play.
        Assert.Same(SceneManager.PersistentScene, hubs[0].GameObject.Scene);
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_remove_takes_one_registration()
    {
        using var host = ToolshedHost.Create();
        var listener = new RecordingListener();
        AppLifecycleSubscriber.AddListener(listener);
        AppLifecycleSubscriber.AddListener(listener);

        host.Step();
        Assert.Equal(2, listener.Frames);

        AppLifecycleSubscriber.RemoveListener(listener);
        host.Step();
        // Two registrations gave 2 calls in the first frame; the one that is left adds 1 in the
        // second, which makes 3.
        Assert.Equal(3, listener.Frames);
    }

    [Fact]
    public void Changes_during_a_dispatch_apply_from_the_next_one()
    {
        using var host = ToolshedHost.Create();
        var added = new RecordingListener();
        var later = new RecordingListener();
        var self = new RecordingListener();
        var remover = new RecordingListener();
        self.OnFrameAction = () =>
        {
            AppLifecycleSubscriber.RemoveListener(self);
            AppLifecycleSubscriber.AddListener(added);
        };
        // Removed by an earlier listener during the walk, yet still called in that walk.
        remover.OnFrameAction = () => AppLifecycleSubscriber.RemoveListener(later);
        // The order matters: remover has to come before later, so that later is already removed
        // when the walk reaches it.
        AppLifecycleSubscriber.AddListener(self);
        AppLifecycleSubscriber.AddListener(remover);
        AppLifecycleSubscriber.AddListener(later);

        host.Step();
        // self and later still get the frame in which they are removed, and added gets nothing
        // until the next one.
        Assert.Equal((1, 0, 1), (self.Frames, added.Frames, later.Frames));

        host.Step(2);
        // The two further frames reach added twice. remover runs its action again in both, and
        // removing a listener that is already gone changes nothing.
        Assert.Equal((1, 2, 1), (self.Frames, added.Frames, later.Frames));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_are_still_called()
    {
        using var host = ToolshedHost.Create();
        using var log = Log.Capture();
        var before = new RecordingListener();
        var thrower = new RecordingListener { OnFrameAction = () => throw new InvalidOperationException("listener broke") };
        var after = new RecordingListener();
        AppLifecycleSubscriber.AddListener(before);
        AppLifecycleSubscriber.AddListener(thrower);
        AppLifecycleSubscriber.AddListener(after);

        host.Step(2);

        // A listener that throws stays registered, so it is called again in the second frame and
        // one exception is logged per frame.
        Assert.Equal((2, 2, 2), (before.Frames, thrower.Frames, after.Frames));
        Assert.Equal(2, log.Count(LogLevel.Exception));
        Assert.True(log.Has(LogLevel.Exception, "InvalidOperationException: listener broke"));
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_listener()
    {
        using var host = ToolshedHost.Create();
        var a = new RecordingListener();
        var b = new RecordingListener();
        AppLifecycleSubscriber.AddListener(a);
        AppLifecycleSubscriber.AddListener(b);
        host.Step();

        host.SetPause(true);
        host.Step();
        host.SetPause(false);
        host.Step();
        host.Quit();

        foreach (var l in new[] { a, b })
        {
            // Each change of the pause state arrives once, with its new value, and is not repeated
            // by the frames stepped in between.
            Assert.Equal(new[] { true, false }, l.Pauses);
            Assert.Equal(1, l.Quits);
        }
    }

    [Fact]
    public void A_destroyed_hub_is_made_again_by_the_next_listener()
    {
        using var host = ToolshedHost.Create();
        var listener = new RecordingListener();
        AppLifecycleSubscriber.AddListener(listener);
        host.Step();
        // Without a hub nothing passes the frames on, so the count stays at 1 after the next step.
        EngineObject.Destroy(GameObject.Find("AppLifecycleSubscriber"));
        host.Step();
        Assert.Equal(1, listener.Frames);

        AppLifecycleSubscriber.AddListener(new RecordingListener());
        host.Step();
        // The first listener was not added again. Adding a different one made a new hub, which
        // also calls the registration kept from before.
        Assert.Equal(2, listener.Frames);
    }
}
