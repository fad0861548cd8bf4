namespace Rattlejar.Engine;

/// <summary>
/// The store's review prompt, in two steps as stores offer it: ask for the information a review flow needs, then
/// launch the flow with it. A request that failed carries the error's name; launching with it is still allowed (the
/// service decides what it does). Main thread only.
/// </summary>
public interface IReviewService
{
    /// <summary>Starts a request for review information; the task ends with its result.</summary>
    Task<ReviewInfo> RequestReviewFlowAsync();

    /// <summary>Launches the review flow with a request's result.</summary>
    Task LaunchReviewFlowAsync(ReviewInfo info);
}

/// <summary>The result of a review-information request: whether it succeeded, and the error's name when not.</summary>
public readonly record struct ReviewInfo(bool IsSuccessful, string Error);

/// <summary>The desktop has no store to review the game in: requests succeed and a launch is logged.</summary>
public sealed class DesktopReview : IReviewService
{
    public Task<ReviewInfo> RequestReviewFlowAsync() => Task.FromResult(new ReviewInfo(true, ""));

    public Task LaunchReviewFlowAsync(ReviewInfo info)
    {
        Log.Info("Review asked for (the desktop has no store to review in)");
        return Task.CompletedTask;
    }
}

/// <summary>A review service for tests: requests stay open until <see cref="CompleteRequest"/>; launches are recorded.</summary>
public sealed class RecordingReview : IReviewService
{
    private TaskCompletionSource<ReviewInfo>? _pending;

    public int Requests { get; private set; }
    public List<ReviewInfo> Launches { get; } = new();

    public Task<ReviewInfo> RequestReviewFlowAsync()
    {
        Requests++;
        _pending = new TaskCompletionSource<ReviewInfo>();
        return _pending.Task;
    }

    /// <summary>Ends the latest request with <paramref name="info"/>.</summary>
    public void CompleteRequest(ReviewInfo info) => _pending?.TrySetResult(info);

    public Task LaunchReviewFlowAsync(ReviewInfo info)
    {
        Launches.Add(info);
        return Task.CompletedTask;
    }
}
