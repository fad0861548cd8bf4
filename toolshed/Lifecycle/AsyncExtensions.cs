using System.Runtime.CompilerServices;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Makes a <see cref="TimeSpan"/> and an engine <see cref="AsyncOperation"/> awaitable. An awaited duration is a
/// wall-clock wait on the engine's timer queue (<see cref="WallClock.Delay(TimeSpan, CancellationToken)"/>): it
/// ignores pause and time scale, and the headless host advances it virtually. Either way the awaiting flow goes on
/// on the main thread.
/// </summary>
public static class AsyncExtensions
{
    /// <summary><c>await TimeSpan.FromSeconds(2);</c> waits two seconds of wall-clock time; zero or less goes on at once.</summary>
    public static WallClockAwaiter GetAwaiter(this TimeSpan timeSpan) => new(WallClock.Delay(timeSpan));

    /// <summary><c>await operation;</c> yields the operation once it is done; none, or one already done, goes on at once.</summary>
    public static AsyncOperationAwaiter GetAwaiter(this AsyncOperation? asyncOperation) => new(asyncOperation);

    /// <summary>Resumes an awaiting flow on the main thread when a wall-clock delay is over.</summary>
    public readonly struct WallClockAwaiter : ICriticalNotifyCompletion
    {
        private readonly Task _delay;

        internal WallClockAwaiter(Task delay) => _delay = delay;

        /// <summary>Done, and the flow may go on where it is: on the main thread, or anywhere for a zero duration
        /// (which goes on at once). Off the main thread a delay that is already over still hands the flow to the main
        /// thread: the delay can fall due between its start and this check (a frame stepped meanwhile), and going
        /// on where it stood would leave the flow on a pool thread.</summary>
        public bool IsCompleted => _delay.IsCompleted && (MainThread.IsCurrent || ReferenceEquals(_delay, Task.CompletedTask));

        public void GetResult() => _delay.GetAwaiter().GetResult();

        public void OnCompleted(Action continuation) => Schedule(continuation, flowContext: true);

        public void UnsafeOnCompleted(Action continuation) => Schedule(continuation, flowContext: false);

        private void Schedule(Action continuation, bool flowContext)
        {
            if (MainThread.IsCurrent && SynchronizationContext.Current == MainThread.Context)
            {
                // The delay completes on the main thread at a frame start; the captured main-thread context queues
                // the continuation there, and the frame pumps it right away.
                var awaiter = _delay.GetAwaiter();
                if (flowContext) awaiter.OnCompleted(continuation); else awaiter.UnsafeOnCompleted(continuation);
                return;
            }
            // Awaited from elsewhere: post the continuation to the main thread's queue.
            var noContext = _delay.ConfigureAwait(false).GetAwaiter();
            Action post = () => MainThread.Post(continuation);
            if (flowContext) noContext.OnCompleted(post); else noContext.UnsafeOnCompleted(post);
        }
    }

    /// <summary>Resumes an awaiting flow on the main thread when an engine operation is done.</summary>
    public readonly struct AsyncOperationAwaiter : ICriticalNotifyCompletion
    {
        private readonly AsyncOperation? _operation;

        internal AsyncOperationAwaiter(AsyncOperation? operation) => _operation = operation;

        public bool IsCompleted => _operation is null || _operation.IsDone;

        public AsyncOperation? GetResult() => _operation;

        public void OnCompleted(Action continuation) => Schedule(continuation);

        public void UnsafeOnCompleted(Action continuation) => Schedule(continuation);

        private void Schedule(Action continuation)
        {
            if (_operation is null) { continuation(); return; }
            // Completion is raised on the main thread by the engine (scene phase, resource and request pumps): the
            // flow goes on right there. Completion raised on another thread is posted to the main thread.
            _operation.Completed += _ =>
            {
                if (MainThread.IsCurrent) continuation();
                else MainThread.Post(continuation);
            };
        }
    }
}
