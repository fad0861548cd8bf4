/*
 * Checks how the static Resources class answers a path: from JSON data assets under the content
 * root, from registered templates, or from providers chosen by path prefix. It also covers the
 * cache, async loads and the unloading of unused assets, whose operations finish when the host
 * steps a frame. Constructing a host resets the engine's static state, so each test starts clean,
 * and a test that needs a reset halfway builds a second host on the same folders.
 */
using System.Collections;

namespace Rattlejar.Engine.Tests.Data;

public sealed class ResourcesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rattlejar-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ResourcesTests() => _host = NewHost();

    /// <summary>
    /// Hosts made here share the same data and content folders, so a second one sees the files
    /// already written but none of the first one's cached assets.
    /// </summary>
    private HeadlessHost NewHost() =>
        new(new HostOptions { DataFolder = Path.Combine(_root, "data"), ContentRoot = Path.Combine(_root, "content") });

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    public sealed class ToyTuning : DataAsset
    {
        public float speed = 1f;
        public int[] sizes = { 1 };
    }

    /// <summary>
    /// Shares only "speed" with ToyTuning, so that one file can be read as two types.
    /// </summary>
    public sealed class SpeedOnly : DataAsset
    {
        public float speed = 1f;
    }

    /// <summary>
    /// The path is written as Resources takes it, relative to the content root and without ".json".
    /// An existing file is overwritten, which the cache test relies on.
    /// </summary>
    private void WriteContent(string path, string json)
    {
        var file = Path.Combine(_root, "content", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void A_data_asset_is_read_named_after_its_path_and_shared()
    {
        WriteContent("StaticDataAssets/ToyTuning", "{\"speed\":2.5,\"sizes\":[3,4]}");
        WriteContent("Tuning/Extra/fast", "{\"speed\":9}");

        var tuning = Resources.LoadDataAsset<ToyTuning>()!;
        var fast = Resources.Load<ToyTuning>("Tuning/Extra/fast")!;

        // LoadDataAsset looks in StaticDataAssets for a file named after the type. An asset's name
        // is the last part of its path, and a field the file leaves out keeps its initial value,
        // so "fast" still has the one size 1.
        Assert.Equal((2.5f, "3,4", "ToyTuning"), (tuning.speed, string.Join(",", tuning.sizes), tuning.Name));
        Assert.Equal((9f, "1", "fast"), (fast.speed, string.Join(",", fast.sizes), fast.Name));
        Assert.Same(tuning, Resources.Load<ToyTuning>("StaticDataAssets/ToyTuning"));
        // The same path read as another type gives an object of that type, and "sizes", which
        // SpeedOnly lacks, is ignored.
        var sameFileOtherType = Resources.Load<SpeedOnly>("StaticDataAssets/ToyTuning")!;
        Assert.Equal(2.5f, sameFileOtherType.speed);
        Assert.NotSame(sameFileOtherType, Resources.Load<SpeedOnly>("Tuning/Extra/fast"));
    }

    [Fact]
    public void A_data_asset_is_named_after_its_type_until_loaded_and_its_name_is_not_saved()
    {
        var made = new ToyTuning();

        Assert.Equal("ToyTuning", made.Name);
        Assert.Equal("{\"speed\":1,\"sizes\":[1]}", JsonContract.ToJson(made));
    }

    [Fact]
    public void Cached_assets_are_kept_until_the_engine_resets()
    {
        WriteContent("StaticDataAssets/ToyTuning", "{\"speed\":2}");
        var first = Resources.LoadDataAsset<ToyTuning>();
        // The file now says 3, but the loads below must keep returning the first object, which was
        // read with 2.
        WriteContent("StaticDataAssets/ToyTuning", "{\"speed\":3}");

        Assert.Same(first, Resources.LoadDataAsset<ToyTuning>());
        Assert.Same(first, Resources.LoadAsync<ToyTuning>("StaticDataAssets/ToyTuning").Asset);
        // Even unloading does not drop a cached data asset; only the reset by a new host further
        // down makes the file be read again.
        var unload = Resources.UnloadUnusedAssets();
        _host.Step();
        Assert.True(unload.IsDone);
        Assert.Same(first, Resources.LoadDataAsset<ToyTuning>());

        using var fresh = NewHost();
        Assert.Equal(3f, Resources.LoadDataAsset<ToyTuning>()!.speed);
    }

    [Theory]
    [InlineData("StaticDataAssets/ToyTuning")]
    [InlineData("StaticDataAssets/Nothing")]
    [InlineData("Nowhere/ToyTuning")]
    [InlineData("../content/StaticDataAssets/ToyTuning")]
    [InlineData("")]
    public void A_missing_data_asset_is_null_without_a_log_line(string path)
    {
        // The content folder exists but holds no asset file, so each path, the empty one included,
        // finds nothing. That is an ordinary answer and is not logged, unlike a file that exists
        // but does not read.
        Directory.CreateDirectory(Path.Combine(_root, "content", "StaticDataAssets"));
        File.WriteAllText(Path.Combine(_root, "ToyTuning.json"), "{\"speed\":5}");
        using var log = Log.Capture();

        Assert.Null(Resources.Load<ToyTuning>(path));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("{\"speed\":")]
    [InlineData("{\"speed\":\"fast\"}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("")]
    public void A_data_asset_file_that_does_not_read_logs_an_error_and_gives_null(string json)
    {
        WriteContent("StaticDataAssets/ToyTuning", json);
        using var log = Log.Capture();

        Assert.Null(Resources.LoadDataAsset<ToyTuning>());

        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.StartsWith("Data asset 'StaticDataAssets/ToyTuning' is invalid: ", error);
        // Some text has to follow the fixed prefix, so the error also gives a reason.
        Assert.True(error.Length > "Data asset 'StaticDataAssets/ToyTuning' is invalid: ".Length);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Templates_are_found_by_path()
    {
        var template = Templates.Register("Templates/Toys/Ball", () => new GameObject("Ball"));

        Assert.Same(template, Resources.Load<Template>("Templates/Toys/Ball"));
        // Asking for object accepts whatever stands at the path, while asking for a type that
        // doesn't fit gives null.
        Assert.Same(template, Resources.Load<object>("Templates/Toys/Ball"));
        Assert.Null(Resources.Load<Template>("Templates/Toys/Cube"));
        Assert.Null(Resources.Load<ToyTuning>("Templates/Toys/Ball"));
    }

    [Theory]
    [InlineData("Sprites/bg", "short:Sprites/bg")]
    [InlineData("Sprites/Toys/red", "long:Sprites/Toys/red")]
    [InlineData("Sprites/Toys", "short:Sprites/Toys")]
    [InlineData("sprites/bg", null)]
    [InlineData("Sounds/pop", null)]
    public void The_longest_matching_provider_prefix_answers(string path, string? expected)
    {
        // The longest prefix that matches wins, whatever the order of registration.
        // "Sprites/Toys/red" fits all three and goes to the longest. "Sprites/Toys" lacks the
        // final slash, so "Sprites/" answers it. "sprites/bg" fits none, because case counts.
        Resources.RegisterProvider("Sprites/", p => "short:" + p);
        Resources.RegisterProvider("Sprites/Toys/", p => "long:" + p);
        Resources.RegisterProvider("Sprite", _ => "too short");

        Assert.Equal(expected, Resources.Load<string>(path));
        Assert.Equal(expected, Resources.Load<object>(path));
    }

    [Fact]
    public void Provider_answers_of_another_type_or_that_throw_give_null()
    {
        Resources.RegisterProvider("Sounds/", _ => "a string");
        Resources.RegisterProvider("Broken/", _ => throw new InvalidOperationException("atlas gone"));
        using var log = Log.Capture();

        // The provider does answer, but with a string, so the result is null and not a failed
        // cast.
        Assert.Null(Resources.Load<Template>("Sounds/pop"));
        Assert.Null(Resources.Load<List<int>>("Sounds/pop"));
        Assert.Null(Resources.Load<string>("Broken/x"));
        // A provider that throws does not break the load for its caller: the exception is logged
        // and the result is null.
        Assert.True(log.Has(LogLevel.Exception, "InvalidOperationException: atlas gone"));
    }

    [Fact]
    public void A_reset_forgets_providers_and_unload_listeners()
    {
        var unloads = 0;
        Resources.RegisterProvider("Sprites/", _ => "sprite");
        Resources.UnusedAssetsUnloading += () => unloads++;

        // Building this host is the reset. The provider and the listener registered above belong
        // to the state it clears.
        using var fresh = NewHost();
        Resources.UnloadUnusedAssets();

        Assert.Null(Resources.Load<string>("Sprites/x"));
        Assert.Equal(0, unloads);
    }

    [Fact]
    public void An_async_load_completes_at_the_start_of_the_next_frame()
    {
        WriteContent("StaticDataAssets/ToyTuning", "{\"speed\":4}");
        var heard = new List<string>();

        var request = Resources.LoadAsync<ToyTuning>("StaticDataAssets/ToyTuning");
        // Subscribed before the step, so the handler hears the completion, and it records which
        // thread it was called on.
        request.Completed += op => heard.Add("done on main thread: " + MainThread.IsCurrent);
        var missing = Resources.LoadAsync<ToyTuning>("StaticDataAssets/Nothing");

        Assert.False(request.IsDone);
        Assert.Empty(heard);
        _host.Step();

        Assert.True(request.IsDone);
        Assert.Equal(new[] { "done on main thread: True" }, heard);
        Assert.Same(Resources.LoadDataAsset<ToyTuning>(), request.Asset);
        Assert.Equal(4f, ((ToyTuning)request.Asset!).speed);
        // A load that finds nothing still completes, so code waiting for it is not stuck; it has
        // to check Asset for null.
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> Seen = new();

        public IEnumerator WaitFor(ResourceRequest request)
        {
            Seen.Add("asked");
            yield return request;
            // With the asset loaded this adds "got 6". Had the load found nothing, the text would
            // end after "got ".
            Seen.Add("got " + ((ToyTuning?)request.Asset)?.speed);
        }
    }

    [Fact]
    public void A_routine_yielding_an_async_load_resumes_once_it_is_done()
    {
        WriteContent("StaticDataAssets/ToyTuning", "{\"speed\":6}");
        var waiter = new GameObject("waiter").AddComponent<Waiter>();

        waiter.StartCoroutine(waiter.WaitFor(Resources.LoadAsync<ToyTuning>("StaticDataAssets/ToyTuning")));
        // StartCoroutine runs the routine up to its first yield at once, so "asked" is there
        // before any frame has passed.
        Assert.Equal(new[] { "asked" }, waiter.Seen);
        _host.Step();

        Assert.Equal(new[] { "asked", "got 6" }, waiter.Seen);
    }

    [Fact]
    public void Unloading_unused_assets_asks_every_listener_now_and_completes_next_frame()
    {
        var heard = new List<string>();
        Resources.UnusedAssetsUnloading += () => heard.Add("atlases");
        // Placed between two good listeners to show that one failure is logged and does not keep
        // the next from being called.
        Resources.UnusedAssetsUnloading += () => throw new InvalidOperationException("bad listener");
        Resources.UnusedAssetsUnloading += () => heard.Add("sounds");
        using var log = Log.Capture();

        var op = Resources.UnloadUnusedAssets();

        // The listeners have run by the time the call returns; only the operation's completion
        // waits for the next frame.
        Assert.Equal(new[] { "atlases", "sounds" }, heard);
        Assert.Equal(1, log.Count(LogLevel.Exception));
        Assert.False(op.IsDone);
        _host.Step();
        Assert.True(op.IsDone);
    }
}
