/*
 * Checks the life of a StaticBehaviour singleton: made on first read or adopted from a scene, kept
 * across scene changes, guarded against duplicates, and not made after quit. Each test starts a
 * ContentHost, registers scene builders and boots one of them, then reads Instance. Log capture
 * starts at the point from which lines matter, and a frame is stepped after a destroy or unload
 * before the result is checked.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Singletons;

/// <summary>
/// Two separate types give two independent singletons, so one test can keep a live Jukebox while
/// Doorbell has none.
/// </summary>
public sealed class Jukebox : StaticBehaviour<Jukebox> { }
public sealed class Doorbell : StaticBehaviour<Doorbell> { }

public class StaticBehaviourTests
{
    [Fact]
    public void First_read_makes_one_named_object_that_survives_a_scene_change()
    {
        using var t = new ContentHost();
        SceneManager.Register("A", _ => new GameObject("a"));
        SceneManager.Register("B", _ => new GameObject("b"));
        t.Host.Boot("A");
        using var log = Log.Capture();

        var first = Jukebox.Instance!;
        var again = Jukebox.Instance;

        Assert.Same(first, again);
        Assert.Equal(typeof(Jukebox).FullName + " - Static", first.GameObject.Name);
        Assert.Single(first.GameObject.GetComponents<Jukebox>());
        // Exactly one info line may equal this text, so the second read must not log a creation
        // again.
        Assert.Single(log.Lines(LogLevel.Info), "Static Behaviour instanced, creating: " + typeof(Jukebox).FullName);

        SceneManager.LoadSceneAsync("B");
        SceneManager.UnloadSceneAsync("A");
        t.Host.Step();
        Assert.True(first.IsAlive);
        Assert.Same(first, Jukebox.Instance);
    }

    [Fact]
    public void One_placed_in_a_scene_becomes_the_singleton_at_wake_without_a_log_line_and_survives_its_scene()
    {
        using var t = new ContentHost();
        Jukebox? placed = null;
        SceneManager.Register("A", _ => placed = new GameObject("placed").AddComponent<Jukebox>());
        SceneManager.Register("B", _ => { });
        // Capture starts before Boot, so the empty log below covers the component's waking as well
        // as the first read.
        using var log = Log.Capture();
        t.Host.Boot("A");

        Assert.Same(placed, Jukebox.Instance);
        Assert.Empty(log.Entries);
        SceneManager.LoadSceneAsync("B");
        SceneManager.UnloadSceneAsync("A");
        t.Host.Step();
        Assert.True(placed!.IsAlive);
        Assert.Same(placed, Jukebox.Instance);
    }

    [Fact]
    public void A_second_copy_destroys_its_own_component_with_a_warning_and_leaves_the_first()
    {
        using var t = new ContentHost();
        t.Host.Boot(RegisterEmpty());
        // The singleton has to exist before the copy is added, otherwise the added component would
        // itself be the first.
        var first = Jukebox.Instance!;
        using var log = Log.Capture();

        var other = new GameObject("other");
        var duplicate = other.AddComponent<Jukebox>();
        t.Host.Step();

        Assert.True(log.Has(LogLevel.Warning, "Multiple singleton instances of type " + typeof(Jukebox).FullName));
        Assert.False(duplicate.IsAlive);
        Assert.True(other.IsAlive); // only the component goes
        Assert.Same(first, Jukebox.Instance);
    }

    [Fact]
    public void Two_in_the_scene_at_first_read_log_an_error_the_first_is_taken_and_the_other_destroys_itself()
    {
        using var t = new ContentHost();
        Doorbell? a = null, b = null;
        // The reader's Awake finds both doorbells, logs the error and takes a. When b wakes later
        // it finds a in place, logs the same text as a warning and destroys itself, which is why
        // both levels are checked.
        SceneManager.Register("Two", _ =>
        {
            new GameObject("reader").AddComponent<DoorbellReader>(); // wakes first and reads the instance
            a = new GameObject("a").AddComponent<Doorbell>();
            b = new GameObject("b").AddComponent<Doorbell>();
        });
        using var log = Log.Capture();
        t.Host.Boot("Two");
        t.Host.Step();

        Assert.Same(a, DoorbellReader.Seen);
        Assert.True(log.Has(LogLevel.Error, "Multiple singleton instances of type " + typeof(Doorbell).FullName));
        Assert.True(log.Has(LogLevel.Warning, "Multiple singleton instances of type " + typeof(Doorbell).FullName));
        Assert.False(b!.IsAlive);
        Assert.Same(a, Doorbell.Instance);
    }

    private sealed class DoorbellReader : Component
    {
        /// <summary>
        /// Static, so the test can see what was read without a reference to the component. The
        /// value stays set after the host is gone.
        /// </summary>
        public static Doorbell? Seen;
        protected override void Awake() => Seen = Doorbell.Instance;
    }

    [Fact]
    public void After_quit_a_missing_singleton_is_not_made_but_a_live_one_is_still_returned()
    {
        using var t = new ContentHost();
        t.Host.Boot(RegisterEmpty());
        var live = Jukebox.Instance!;
        // Jukebox is read before quitting and Doorbell is not, which gives one live and one
        // missing singleton to compare.
        t.Host.Quit();
        using var log = Log.Capture();

        Assert.Same(live, Jukebox.Instance);
        Assert.Null(Doorbell.Instance);
        Assert.True(log.Has(LogLevel.Warning, "Application is quitting but something is trying to reference a static behaviour"));
        // Inactive objects are searched too, so a Doorbell that was made but left switched off
        // would also fail the test.
        Assert.Empty(GameObject.FindObjectsOfType<Doorbell>(includeInactive: true));
    }

    [Fact]
    public void A_destroyed_singleton_is_made_again_on_the_next_read()
    {
        using var t = new ContentHost();
        t.Host.Boot(RegisterEmpty());
        var first = Jukebox.Instance!;
        EngineObject.Destroy(first.GameObject);
        t.Host.Step();

        var second = Jukebox.Instance!;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    /// <summary>
    /// Returns the scene name so that the call can stand as Boot's argument: the scene is
    /// registered before Boot runs. The scene holds no objects, so a singleton found later was made
    /// by the test.
    /// </summary>
    private static string RegisterEmpty()
    {
        SceneManager.Register("Empty", _ => { });
        return "Empty";
    }

}
