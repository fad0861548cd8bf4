/*
 * Checks that stepping a headless host over 1,000 idle objects allocates no managed bytes on the
 * calling thread. IdleScene registers and boots the scene, then starts the coroutines and a
 * pending delay, so their set-up cost falls before AllocationProbe.Measure begins. A second test
 * adds one allocating component to the same scene and expects the measurement to notice it.
 */
using System.Collections;
using System.Numerics;

namespace Rattlejar.Engine.Tests;

/// <summary>Idle per-frame work that allocates nothing.</summary>
public sealed class Idler : Component
{
    private float _phase;
    public int Ticks;
    public int RoutineSteps;

    protected override void Update()
    {
        _phase += Time.DeltaTime;
        if (_phase > 1f) _phase -= 1f;
        Ticks++;
    }

    public IEnumerator Spin()
    {
        while (true)
        {
            RoutineSteps++;
            yield return null;
        }
    }
}

/// <summary>The positive control: keeps a fresh object each frame.</summary>
public sealed class Allocator : Component
{
    /// <summary>
    /// Storing the object in a field makes it escape the method, so the allocation cannot be
    /// optimised away.
    /// </summary>
    private object? _last;
    protected override void Update() => _last = new object();
    public override string ToString() => _last?.ToString() ?? "";
}

public sealed class AllocationGuardTests
{
    private const int Objects = 1000;
    private const int Frames = 600;

    /// <summary>
    /// The scene builder adds each hundredth object, so 1000 / 100 = 10 idlers. The list is static,
    /// so IdleScene empties it before each boot.
    /// </summary>
    private static readonly List<Idler> Started = new();

    /// <summary>1,000 idle objects under one root, a tenth with sprites, ten with a routine stepping every frame, and a
    /// wall-clock delay still waiting.</summary>
    private static HeadlessHost IdleScene(bool withAllocator)
    {
        var host = new HeadlessHost();
        Started.Clear();
        var texture = new Texture(4, 4, "Dot");
        var sprite = Sprite.Whole(texture);
        SceneManager.Register("Idle", _ =>
        {
            var board = new GameObject("Board");
            for (var i = 0; i < Objects; i++)
            {
                var go = new GameObject("Piece" + i, board.Transform);
                go.Transform.LocalPosition = new Vector3(i % 40, i / 40, 0);
                var idler = go.AddComponent<Idler>();
                if (i % 10 == 0) go.AddComponent<SpriteRenderer>().Sprite = sprite;
                if (i % 100 == 0) Started.Add(idler);
            }
            if (withAllocator) board.AddComponent<Allocator>();
        });
        host.Boot("Idle");
        foreach (var idler in Started) idler.StartCoroutine(idler.Spin());
        _ = WallClock.Delay(3600f);
        return host;
    }

    [Fact]
    public void A_steady_frame_of_a_thousand_idle_objects_allocates_nothing()
    {
        using var host = IdleScene(withAllocator: false);
        Assert.Equal(Objects / 10, RenderRegistry.Count);

        var bytes = AllocationProbe.Measure(() => host.Step(), Frames, warmUp: 10);

        Assert.Equal(0L, bytes);
        Assert.Equal(Frames + 10, Started[0].Ticks);
        // StartCoroutine already runs Spin to its first yield, so the count is one ahead of Ticks:
        // 600 + 10 + 1 = 611.
        Assert.Equal(Frames + 10 + 1, Started[0].RoutineSteps);
        Assert.Equal(1, WallClock.PendingCount);
    }

    [Fact]
    public void The_guard_sees_a_single_allocating_component()
    {
        using var host = IdleScene(withAllocator: true);

        var bytes = AllocationProbe.Measure(() => host.Step(), Frames);

        // A bare object takes 24 bytes on a 64-bit runtime, so 600 frames must show at least
        // 14,400.
        Assert.True(bytes >= Frames * 24L, $"measured only {bytes} bytes");
    }
}
