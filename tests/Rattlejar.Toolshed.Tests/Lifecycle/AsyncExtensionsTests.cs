using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Lifecycle;

public class AsyncExtensionsTests
{
    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    [Fact]
    public void An_awaited_duration_is_wall_clock_time_that_runs_on_while_the_game_is_paused()
    {
        using var host = ToolshedHost.Create();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedThread = null;
        var resumedAtFrame = -1;
        async Task Flow()
        {
            await TimeSpan.FromSeconds(0.5);
            resumedThread = Environment.CurrentManagedThreadId;
            resumedAtFrame = Time.FrameCount;
        }
        Time.TimeScale = 0f;
        var task = Flow();

        host.Step(31);
        Assert.False(task.IsCompleted);
        host.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(32, resumedAtFrame);
        Assert.Equal(mainThread, resumedThread);
    }

    [Fact]
    public void A_zero_duration_goes_on_at_once()
    {
        using var host = ToolshedHost.Create();
        var passed = false;
        async Task Flow()
        {
            await TimeSpan.Zero;
            passed = true;
        }
        var task = Flow();
        Assert.True(passed);
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>Real milliseconds a hand-over between threads may take before the test gives up on it.</summary>
    private const int HandOverBoundMs = 60_000;

    [Fact]
    public void A_duration_awaited_off_the_main_thread_goes_on_on_the_main_thread()
    {
        using var host = ToolshedHost.Create();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedThread = null;
        var flow = Task.Run(async () =>
        {
            await TimeSpan.FromSeconds(0.25);
            resumedThread = Environment.CurrentManagedThreadId;
        });
        // Bounded waits for the hand-over between threads only; the delay itself runs on virtual frames. The bound is
        // generous: on a machine loaded by parallel test runs a pool thread can take seconds to be given.
        Assert.True(SpinWait.SpinUntil(() => WallClock.PendingCount == 1, HandOverBoundMs));
        // Frames only until the delay completes: the hand-over to the main thread's queue happens off that thread, so
        // a further frame stepped meanwhile could already pump the continuation.
        for (var i = 0; i < 30 && WallClock.PendingCount > 0; i++) host.Step();
        Assert.Equal(0, WallClock.PendingCount);
        // The pool thread posts the continuation to the main thread's queue; a post that lands before the pump of the
        // frame that completed the delay has run in that frame already, a later one runs at the next frame's pump.
        Assert.True(SpinWait.SpinUntil(() => MainThread.Context.QueuedCount > 0 || resumedThread is not null, HandOverBoundMs));
        if (resumedThread is null) host.Step();

        Assert.Equal(mainThread, resumedThread); // on the main thread, not where the timer completed
        Assert.True(SpinWait.SpinUntil(() => flow.IsCompleted, HandOverBoundMs));
        Assert.True(flow.IsCompletedSuccessfully);
    }

    /// <summary>Awaits a duration whose awaiter was made earlier (its delay started then).</summary>
    private readonly struct Started(AsyncExtensions.WallClockAwaiter awaiter)
    {
        public AsyncExtensions.WallClockAwaiter GetAwaiter() => awaiter;
    }

    [Fact]
    public void A_duration_already_over_when_awaited_off_the_main_thread_still_goes_on_on_the_main_thread()
    {
        // The delay falls due (a frame stepped) between its start and the await's check on the pool thread: the
        // flow must not go on where it stood.
        using var host = ToolshedHost.Create();
        var mainThread = Environment.CurrentManagedThreadId;
        var awaiter = TimeSpan.FromSeconds(0.25).GetAwaiter();
        for (var i = 0; i < 30 && WallClock.PendingCount > 0; i++) host.Step();
        Assert.Equal(0, WallClock.PendingCount);
        int? resumedThread = null;
        var flow = Task.Run(async () =>
        {
            await new Started(awaiter);
            resumedThread = Environment.CurrentManagedThreadId;
        });
        Assert.True(SpinWait.SpinUntil(() => MainThread.Context.QueuedCount > 0 || flow.IsCompleted, HandOverBoundMs));
        host.Step();

        Assert.Equal(mainThread, resumedThread);
        Assert.True(SpinWait.SpinUntil(() => flow.IsCompleted, HandOverBoundMs));
        Assert.True(flow.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_zero_duration_awaited_off_the_main_thread_goes_on_at_once_where_it_is()
    {
        using var host = ToolshedHost.Create();
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedThread = Task.Run(async () =>
        {
            await TimeSpan.Zero;
            return Environment.CurrentManagedThreadId;
        });
        Assert.True(SpinWait.SpinUntil(() => resumedThread.IsCompleted, HandOverBoundMs));
        Assert.NotEqual(mainThread, resumedThread.Result);
    }

    [Fact]
    public void Awaiting_none_or_a_finished_operation_goes_on_at_once_with_it()
    {
        using var host = ToolshedHost.Create();
        var done = AsyncOperation.Done();
        var results = new List<AsyncOperation?>();
        async Task Flow()
        {
            results.Add(await (AsyncOperation?)null);
            results.Add(await done);
        }
        var task = Flow();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new[] { null, done }, results);
    }

    [Fact]
    public void Awaiting_a_pending_operation_goes_on_when_it_completes_and_yields_it()
    {
        using var host = ToolshedHost.Create();
        var op = new ManualOperation();
        AsyncOperation? result = null;
        async Task Flow() => result = await op;
        var task = Flow();
        host.Step(5);
        Assert.False(task.IsCompleted);

        op.Finish();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Same(op, result);
    }

    [Fact]
    public void Awaiting_a_scene_load_started_in_a_frame_goes_on_once_the_scene_is_loaded()
    {
        using var host = ToolshedHost.Create(() => SceneManager.Register("Level", _ => new GameObject("LevelThing")));
        Scene? loaded = null;
        async Task Flow()
        {
            var op = await SceneManager.LoadSceneAsync("Level");
            loaded = ((SceneOperation)op!).Scene;
        }
        Task? task = null;
        AsyncHelper.DoAfterDelay(0f, () => task = Flow());
        host.Step();
        Assert.NotNull(task);
        Assert.True(task!.IsCompletedSuccessfully);
        Assert.Equal("Level", loaded?.Name);
        Assert.NotNull(GameObject.Find("LevelThing"));
    }
}
