/*
 * Measures the bytes allocated on the test's own thread while a headless host steps through
 * frames, and expects none once everything is warm. Each test builds its scene, steps the host to
 * warm up, measures 600 frames and then checks that the measured parts really did their work. One
 * test covers the frame dispatch, the scheduler and an object pool, the other a set of animated
 * components. A listener that allocates on purpose shows that the measurement would notice a leak.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Pools;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Performance;

/// <summary>The hub's frame dispatch, the scheduler with pending jobs and spawning from and despawning to a warm pool
/// allocate nothing once warm.</summary>
public class SteadyStateAllocationTests
{
    /// <summary>Each frame: returns the copies it took last frame (one through its component, one through the pool)
    /// and takes two again from the warm pool, under a parent and at a new pose.</summary>
    private sealed class PoolChurn : IAppLifecycleListener
    {
        private readonly ObjectPool _pool;
        private readonly Transform _parent;
        /// <summary>
        /// Null until the first frame has spawned them, which is why that frame returns nothing.
        /// </summary>
        private PooledObject? _a, _b;
        private int _frame;
        public int Despawned;

        private readonly Action<PooledObject> _onDespawning;

        public PoolChurn(ObjectPool pool, Transform parent)
        {
            _pool = pool;
            _parent = parent;
            _onDespawning = OnDespawning; // one delegate for the run, so re-subscribing allocates nothing
        }

        public void OnFrame()
        {
            _frame++;
            // Returning both copies before taking new ones keeps at most two in use, so the warm
            // pool never has to make another.
            _a?.DespawnToPool();
            if (_b is not null) _pool.Despawn(_b);
            _a = _pool.Spawn(new Vector3(_frame % 7, 1, 0), _frame % 360, _parent);
            // Even frames leave the copy inactive, so both ways of spawning are part of the
            // measurement.
            _b = _pool.Spawn(new Vector3(-1, _frame % 5, 0), 0f, _parent, leaveInactive: (_frame & 1) == 0);
            // Copies are reused, so the handler is taken off before it is added; otherwise a copy
            // could collect one more subscription with each reuse. Removing an absent handler does
            // nothing.
            _a.IsDespawning -= _onDespawning;
            _a.IsDespawning += _onDespawning;
        }

        private void OnDespawning(PooledObject p) => Despawned++;

        public void OnAppPause(bool isPaused) { }
        public void OnAppQuit() { }
    }

    /// <summary>
    /// The control case: its array is stored in a field, so the allocation cannot be optimised
    /// away.
    /// </summary>
    private sealed class Allocating : IAppLifecycleListener
    {
        public object? Last;
        public void OnFrame() => Last = new byte[64];
        public void OnAppPause(bool isPaused) { }
        public void OnAppQuit() { }
    }

    /// <summary>
    /// The counter only grows, so a collection during the run does not hide anything, but it covers
    /// the calling thread alone. Work done on other threads would go unseen.
    /// </summary>
    private static long AllocatedOver(HeadlessHost host, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Hub_scheduler_and_warm_pool_frames_allocate_nothing_and_an_allocating_listener_is_seen()
    {
        using var host = ToolshedHost.Create(PoolFixture.Register);
        var pool = ObjectPoolController.GetOrCreatePoolForObject(PoolFixture.Ball, "", "Game", 4);
        var parent = new GameObject("Board").Transform;
        var churn = new PoolChurn(pool, parent);
        AppLifecycleSubscriber.AddListener(churn);
        for (var i = 0; i < 5; i++) AppLifecycleSubscriber.AddListener(new RecordingListener());
        // Pending jobs in both clocks that are not due during the measurement, and a repeating job that is.
        for (var i = 0; i < 8; i++) AsyncHelper.DoAfterDelay(1000f + i, () => { }, useScaledTime: (i & 1) == 0);
        var repeats = 0;
        // Repeats every half second, so it comes due many times during the run; at 1/64 s a frame,
        // the 800 frames last 12.5 s.
        _ = new RepeatingJob(() => repeats++, 0.5f, true);

        host.Step(200); // warm-up: every buffer at its working size, every path jitted
        var steady = AllocatedOver(host, 600);

        Assert.Equal(0, steady);
        // Zero bytes would also result if nothing ran, so the next checks prove that copies were
        // returned, the job fired and the pool kept two copies out.
        Assert.True(churn.Despawned > 500);
        Assert.True(repeats > 10);
        Assert.Equal(2, pool.SpawnedObjects.Count);
        Assert.Equal(4, pool.SpawnCounter); // no copy made after warm-up

        var allocating = new Allocating();
        // Added only after the steady measurement, since it would spoil that result.
        AppLifecycleSubscriber.AddListener(allocating);
        host.Step(10);
        Assert.True(AllocatedOver(host, 100) > 0, "the measurement sees a listener that allocates");
    }

    [Fact]
    public void The_animated_components_allocate_nothing_per_frame()
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Busy");
        go.AddComponent<SpriteRenderer>();
        var flasher = go.AddComponent<SpriteFlasher>();
        var oscillator = go.AddComponent<Oscillator>();
        (oscillator.period, oscillator.max) = (0.5f, 2f);
        var sum = 0f;
        // The closure is created once here, before the measurement, so the callbacks themselves
        // allocate nothing.
        oscillator.setProperty.AddListener(v => sum += v);
        var position = go.AddComponent<OscillatePosition>();
        (position.period, position.max, position.axis) = (0.7f, 1f, OscillatePosition.Axis.Y);
        var rotation = new GameObject("Swing").AddComponent<OscillateRotation>();
        (rotation.min, rotation.max) = (350f, 10f);
        new GameObject("Fan").AddComponent<Rotate>().angularVelocity = new Vector3(0f, 0f, 90f);
        new GameObject("Cloud").AddComponent<LinearMovement>().velocity = new Vector3(1f, 0f, 0f);
        var scale = new GameObject("Pop").AddComponent<ScaleOnCurve>();
        // A duration of 1000 s, here and for the switcher, far outlasts the roughly 11 s of the
        // run, so both stay in mid-animation while measured.
        scale.curveTime = 1000f;
        var camera = new GameObject("Camera");
        camera.AddComponent<Camera>();
        new GameObject("Eye").AddComponent<LookAtTransform>().useMainCam = true;
        var switcher = new GameObject("Switch").AddComponent<SmoothSwitcher>();
        switcher.switchTime = 1000f;
        switcher.easeType = Easing.Ease.EaseInOutCubic;
        switcher.OnValueChanged.AddListener(v => sum += v);
        flasher.Flash(true);
        switcher.SwitchOn(false);

        host.Step(100);
        var steady = AllocatedOver(host, 600);

        Assert.Equal(0, steady);
        // Shows that the flash and the switch were still under way, and that values had reached
        // the listeners, so the zero is not that of idle components.
        Assert.True(flasher.isFlashing);
        Assert.Equal(SmoothSwitcher.SwitchState.SwitchingOn, switcher.State);
        Assert.True(sum > 0f);
    }
}
