using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// The delayed-job scheduler: runs an action once after a delay counted in frame deltas at the lifecycle hub's
/// dispatch, in game time (stands still while the time scale is 0) or in real (unscaled) time. A job may be tied to
/// an owner component and is then skipped when the owner has been destroyed by the time it is due. Pending jobs are
/// dropped when the app quits. Main thread only.
/// </summary>
public sealed class AsyncHelper : IAppLifecycleListener
{
    private static AsyncHelper? _instance;

    /// <summary>Pending jobs.</summary>
    internal readonly HashSet<DelayedJob> jobs;

    /// <summary>The jobs that fall due in the current frame; reused every frame.</summary>
    internal readonly HashSet<DelayedJob> completedJobs;

    private AsyncHelper()
    {
        jobs = new HashSet<DelayedJob>();
        completedJobs = new HashSet<DelayedJob>();
        AppLifecycleSubscriber.AddListener(this);
    }

    /// <summary>The one scheduler, made (and registered with the hub) on first read.</summary>
    public static AsyncHelper Instance => _instance ??= new AsyncHelper();

    /// <summary>Number of jobs waiting to run or to be dropped.</summary>
    public int PendingCount => jobs.Count;

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delaySeconds"/> (0 allowed: the next frame's
    /// dispatch, never at once). With a live <paramref name="owner"/> the job is skipped when the owner is destroyed
    /// before it is due; an owner already destroyed counts as none. Keep the handle only to cancel the job.
    /// </summary>
    public static DelayedJob DoAfterDelay(float delaySeconds, Action? action, bool useScaledTime = true, Component? owner = null)
    {
        // NaN would never fall due and would stay pending forever; it is refused like a negative delay.
        if (!(delaySeconds >= 0f)) throw new ArgumentException("Must have positive delay");
        var job = new DelayedJob
        {
            UseScaledTime = useScaledTime,
            Job = action,
            ExecuteInSeconds = delaySeconds,
            Owner = owner,
        };
        Instance.jobs.Add(job);
        AppLifecycleSubscriber.WakeFrames();
        return job;
    }

    /// <summary>
    /// As <see cref="DoAfterDelay(float, Action?, bool, Component?)"/> with an action of one argument and no owner,
    /// for jobs scheduled every frame of play: the job's handle is not handed out (it can't be cancelled) and is
    /// reused once the job has run, so with an action made once (a static lambda) scheduling makes nothing new.
    /// </summary>
    public static void DoAfterDelay(float delaySeconds, Action<object> action, object state, bool useScaledTime = true)
    {
        if (!(delaySeconds >= 0f)) throw new ArgumentException("Must have positive delay");
        ArgumentNullException.ThrowIfNull(action);
        var helper = Instance;
        var job = helper._spareJobs.Count > 0 ? helper._spareJobs.Pop() : new DelayedJob { Reused = true };
        job.UseScaledTime = useScaledTime;
        job.ExecuteInSeconds = delaySeconds;
        job.StateJob = action;
        job.State = state;
        helper.jobs.Add(job);
        AppLifecycleSubscriber.WakeFrames();
    }

    /// <summary>Readies room and reusable handles for <paramref name="count"/> one-argument jobs pending at once (a
    /// round readies its clears' jobs as it starts), so the first time that many wait makes nothing new.</summary>
    public static void Reserve(int count)
    {
        var helper = Instance;
        helper.jobs.EnsureCapacity(helper.jobs.Count + count);
        helper.completedJobs.EnsureCapacity(count);
        helper._spareJobs.EnsureCapacity(count);
        while (helper._spareJobs.Count < count) helper._spareJobs.Push(new DelayedJob { Reused = true });
    }

    // Handles of the one-argument jobs that have run, for the next.
    private readonly Stack<DelayedJob> _spareJobs = new();

    /// <summary>Load-time reset (first load phase, before any scene): forgets the scheduler.</summary>
    [LoadHook(LoadPhase.SubsystemRegistration)]
    [ProcessReset]
    public static void Initialize() => _instance = null;

    void IAppLifecycleListener.OnFrame()
    {
        completedJobs.Clear();
        if (jobs.Count == 0) return;
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        foreach (var job in jobs)
        {
            if (job.IsCancelled) { completedJobs.Add(job); continue; }
            job.ExecuteInSeconds -= job.UseScaledTime ? scaled : unscaled;
            if (job.ExecuteInSeconds <= 0f) completedJobs.Add(job);
        }
        if (completedJobs.Count == 0) return;
        // Jobs scheduled by a running job land in `jobs` only, so they wait for the next dispatch.
        foreach (var job in completedJobs)
        {
            if (job.CanRun && job.Job is not null)
            {
                try { job.Job(); }
                catch (Exception e) { Log.Error("Error excecuting job: " + e.Message); }
            }
            else if (job.CanRun && job.StateJob is not null)
            {
                try { job.StateJob(job.State!); }
                catch (Exception e) { Log.Error("Error excecuting job: " + e.Message); }
            }
            jobs.Remove(job);
            if (job.Reused)
            {
                job.StateJob = null;
                job.State = null;
                _spareJobs.Push(job);
            }
        }
        completedJobs.Clear();
    }

    void IAppLifecycleListener.OnAppPause(bool isPaused) { }

    void IAppLifecycleListener.OnAppQuit() => jobs.Clear();

    /// <summary>No job waits (a job added wakes the hub).</summary>
    bool IAppLifecycleListener.FrameIdle => jobs.Count == 0;

    /// <summary>The handle of one delayed job.</summary>
    public sealed class DelayedJob
    {
        private Component? _owner;
        private bool _needValidOwner;

        /// <summary>Remaining delay in seconds.</summary>
        public float ExecuteInSeconds { get; set; }

        /// <summary>What runs; may be empty.</summary>
        public Action? Job { get; set; }

        /// <summary>True: counts game time; false: real (unscaled) time.</summary>
        public bool UseScaledTime { get; set; } = true;

        /// <summary>Writing a live component makes the job depend on it; none or a destroyed one makes it independent.</summary>
        public Component? Owner
        {
            get => _owner;
            set
            {
                _owner = value;
                _needValidOwner = value.Exists();
            }
        }

        public bool IsCancelled { get; set; }

        // A one-argument job (never handed out, reused once it has run).
        internal Action<object>? StateJob;
        internal object? State;
        internal bool Reused;

        /// <summary>Not cancelled, and no live owner is required or the owner is still alive.</summary>
        public bool CanRun => !IsCancelled && (!_needValidOwner || _owner.Exists());

        /// <summary>The job never runs; it leaves the scheduler at the next frame.</summary>
        public bool Cancel()
        {
            IsCancelled = true;
            return true;
        }
    }
}
