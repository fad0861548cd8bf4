/*
 * Measures, with the runtime's per-thread allocation counter, whether a scene full of running
 * animation allocates while it steps and draws. Populate builds the scene and fills a list of
 * receivers; AllocatedDuring then steps the host and returns the difference in bytes. The main
 * test calls it twice, first to let buffers grow and then to measure, and also checks that events
 * fired and quads were drawn, so that a zero can't come from an idle scene. The second test makes
 * a tween in each frame and expects a large number, which shows that the counter reacts.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Animation;

/// <summary>Counts the events it receives without allocating.</summary>
public sealed class QuietReceiver : Component
{
    public int Hits;
    public int Sum;
    public void OnHit() => Hits++;
    public void Add(int n) => Sum += n;
}

public class AnimationAllocationTests
{
    /// <summary>
    /// Only allocations made on this thread are counted. The caller builds the perFrame delegate
    /// before the first reading, so the delegate itself adds nothing to the result.
    /// </summary>
    private static long AllocatedDuring(HeadlessHost host, int frames, Action? perFrame = null)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            perFrame?.Invoke();
            host.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Populate(List<QuietReceiver> receivers)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();

        // 100 tweens of positions, some in sequences, looping for ever.
        for (var i = 0; i < 100; i++)
        {
            var t = new GameObject("Tweened " + i).Transform;
            // Ten of the hundred (i = 0, 10 and so on to 90) get a sequence and ninety a plain
            // tween. A sequence counts as one entry whatever it holds, which is why the test
            // expects Tweens.Count to be 100.
            if (i % 10 == 0)
            {
                Tweens.Sequence()
                    .Append(Tweens.MoveLocalX(t, 3f, 0.2f))
                    .AppendCallback(() => { })
                    .Append(Tweens.MoveLocalY(t, 3f, 0.2f))
                    .SetLoops(-1, TweenLoopType.Yoyo);
            }
            else Tweens.MoveLocal(t, new Vector3(i, 1f, 0f), 0.3f + i * 0.01f).SetLoops(-1, TweenLoopType.Yoyo);
        }

        // 20 animators: two states with keyed tracks and events, switched by a trigger and by exit time.
        var controller = new AnimatorController().AddTrigger("go").AddBool("flag");
        var idle = new AnimationClip("Idle", 0.25f, loop: true)
            .AddTrack("", ClipProperty.LocalScaleXY, AnimationCurve.EaseInOut(0f, 1f, 0.25f, 1.1f))
            .AddTrack("Child", ClipProperty.ColorA, AnimationCurve.Linear(0f, 1f, 0.25f, 0.5f))
            .AddEvent(0.1f, "OnHit");
        var jump = new AnimationClip("Jump", 0.3f)
            .AddTrack("", ClipProperty.LocalPositionY, AnimationCurve.Linear(0f, 0f, 0.3f, 1f))
            .AddEvent(0.2f, "Add", 2);
        var sIdle = controller.BaseLayer.AddState("Idle", idle);
        var sJump = controller.BaseLayer.AddState("Jump", jump);
        sIdle.AddTransition(sJump).WhenTrigger("go");
        sJump.AddTransition(sIdle).ExitAt(1f);
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("Animated " + i);
            // The name must match the "Child" path of the Idle clip's colour track, and the
            // SpriteRenderer gives that track a colour to drive.
            var child = new GameObject("Child", go.Transform);
            child.AddComponent<SpriteRenderer>();
            receivers.Add(go.AddComponent<QuietReceiver>());
            go.AddComponent<Animator>().Controller = controller;
        }

        // A looping timeline with signals and activations, and a looping particle stream that is drawn.
        var host = new GameObject("Director");
        receivers.Add(host.AddComponent<QuietReceiver>());
        var shown = new GameObject("Shown", host.Transform);
        var timeline = new Timeline("Loop", 0.5f);
        timeline.AddActivationTrack("Shown", shown).AddClip(0.1f, 0.3f);
        timeline.AddSignalTrack("Signals").AddSignal(0.2f, "OnHit").AddSignal(0.4f, "Add", 1);
        var player = host.AddComponent<TimelinePlayer>();
        player.WrapMode = TimelineWrapMode.Loop;
        player.Play(timeline);

        var sparks = new GameObject("Sparks");
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.RateOverTime = 120f;
        ps.StartLifetime = 0.5f;
        ps.Bursts.Add(new ParticleBurst(0f, 20));
        ps.Duration = 1f;
        ps.ColorOverLifetime = Gradient.TwoColor(Color.White, Color.Clear);
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        sparks.AddComponent<ParticleRenderer>();
    }

    [Fact]
    public void Tweens_animators_timelines_and_particles_step_and_draw_without_allocating()
    {
        using var host = new HeadlessHost();
        var receivers = new List<QuietReceiver>();
        Populate(receivers);
        var ctx = new RecordingDrawContext();
        var frame = 0;
        // The frame counter runs on through warm-up and measurement, so triggers are set at frames
        // 60 to 420: two in the warm-up and five in the measured part.
        void PerFrame()
        {
            // Parameters change now and then, so transitions and events keep happening.
            if (++frame % 60 == 0)
                foreach (var r in receivers) r.GetComponent<Animator>()?.SetTrigger("go");
            // Clearing first means that the quads checked at the end are those of the last frame
            // alone.
            ctx.Clear();
            RenderPipeline.Draw(ctx);
        }

        AllocatedDuring(host, 120, PerFrame); // warm-up: buffers grow, receivers are looked up
        var allocated = AllocatedDuring(host, 300, PerFrame);

        Assert.True(receivers.Sum(r => r.Hits) > 100, "events should have fired");
        // The timeline adds only about 14 in 7 s (1 per 0.5 s loop), so passing 20 needs the
        // animators' Jump events too, which add 2 a time.
        Assert.True(receivers.Sum(r => r.Sum) > 20, "events with arguments should have fired");
        Assert.True(ctx.Quads > 20, "particles should have been drawn");
        Assert.Equal(100, Tweens.Count);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 300 frames");
    }

    [Fact]
    public void The_allocation_probe_sees_a_tween_made_every_frame()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").Transform;
        AllocatedDuring(host, 10);
        var allocated = AllocatedDuring(host, 50, () => Tweens.MoveLocalX(t, 1f, 0.01f));
        // 50 frames at 64 bytes give a floor of 3200 bytes.
        Assert.True(allocated > 50 * 64, $"only {allocated} bytes seen");
    }
}
