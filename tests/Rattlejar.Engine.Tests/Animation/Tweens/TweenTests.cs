/*
 * Drives the tween engine through a headless host and compares transform values, callback counts
 * and activity flags with figures worked out by hand. Tweens are made and looked up through the
 * static Tweens class, so a test first creates its host, then the objects and tweens, then runs
 * frames and asserts. Step(n) runs n frames of 1/60 s, which makes 60 steps one second, while
 * Frame takes a length in seconds. Make and Rows feed the table-driven test, and the small private
 * classes at the end serve as custom tweens and as a tween target.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// Absolute slack for values reached by adding up many float frame lengths. At 10 units per
    /// second it allows a timing error of about 0.1 ms.
    /// </summary>
    private const float Tol = 1e-3f;

    /// <summary>Runs frames of <paramref name="frame"/> seconds (the last one shorter) until <paramref name="seconds"/> have passed.</summary>
    private static void Run(HeadlessHost host, float seconds, float frame)
    {
        var left = seconds;
        // Stops at a remainder of 1e-6 and not at zero, since repeated subtraction leaves rounding
        // residue that would otherwise become an extra, tiny frame. Run(host, 0.75f, 0.3f) gives
        // frames of 0.3, 0.3 and 0.15 s.
        while (left > 1e-6f)
        {
            var d = MathF.Min(frame, left);
            host.Frame(d);
            left -= d;
        }
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        // Equals the longest frame length handed to Run, so the 10 s pass can cover a row in one
        // jump.
        Time.MaximumDeltaTime = 10f; // let single frames jump far
        return host;
    }

    private static Transform NewTransform(string name = "T") => new GameObject(name).Transform;

    /// <summary>
    /// Public because it appears in the signature of a public theory method, which the compiler
    /// rejects for a less accessible type.
    /// </summary>
    public enum Shape { EaseDefault, LinearDelay, Yoyo2, Restart3, Incremental2, Relative, FromValue }

    /// <summary>
    /// FromValue is handled by the discard arm, so a new member without an arm of its own would
    /// silently get the From(20f) tween. That one runs from 20 to 10 and stands at 15 after 0.5 s.
    /// SetLoops(3) names no loop type and restarts: at 1.5 s it is halfway through the second pass,
    /// at 5. Incremental carries on from the last end instead, so 1.5 s gives 15.
    /// </summary>
    private static Tween Make(Shape shape, Transform t) => shape switch
    {
        Shape.EaseDefault => Tweens.MoveLocalX(t, 10f, 1f),
        Shape.LinearDelay => Tweens.MoveLocalX(t, 10f, 1f).SetEase(TweenEase.Linear).SetDelay(0.25f),
        Shape.Yoyo2 => Tweens.MoveLocalX(t, 10f, 1f).SetEase(TweenEase.Linear).SetLoops(2, TweenLoopType.Yoyo),
        Shape.Restart3 => Tweens.MoveLocalX(t, 10f, 1f).SetEase(TweenEase.Linear).SetLoops(3),
        Shape.Incremental2 => Tweens.MoveLocalX(t, 10f, 1f).SetEase(TweenEase.Linear).SetLoops(2, TweenLoopType.Incremental),
        Shape.Relative => Tweens.MoveLocalX(t, 4f, 1f).SetEase(TweenEase.Linear).SetRelative(),
        _ => Tweens.MoveLocalX(t, 10f, 1f).SetEase(TweenEase.Linear).From(20f),
    };

    // (shape, seconds since start, expected local x); the transform starts at x = 2 for Relative, else 0.
    public static TheoryData<Shape, float, float> Rows => new()
    {
        { Shape.EaseDefault, 0.25f, 10f * 0.25f * 0.25f * 0.25f * 0.25f },
        { Shape.EaseDefault, 0.5f, 0.625f },
        { Shape.EaseDefault, 0.75f, 10f * 0.31640625f },
        { Shape.EaseDefault, 1f, 10f },
        { Shape.EaseDefault, 3f, 10f },
        { Shape.LinearDelay, 0.25f, 0f },
        { Shape.LinearDelay, 0.75f, 5f },
        { Shape.LinearDelay, 1.25f, 10f },
        { Shape.Yoyo2, 0.5f, 5f },
        { Shape.Yoyo2, 1f, 10f },
        { Shape.Yoyo2, 1.25f, 7.5f },
        { Shape.Yoyo2, 1.75f, 2.5f },
        { Shape.Yoyo2, 2.5f, 0f },
        { Shape.Restart3, 1.5f, 5f },
        { Shape.Restart3, 2.25f, 2.5f },
        { Shape.Restart3, 4f, 10f },
        { Shape.Incremental2, 0.5f, 5f },
        { Shape.Incremental2, 1.5f, 15f },
        { Shape.Incremental2, 2f, 20f },
        { Shape.Relative, 0.5f, 4f },
        { Shape.Relative, 1f, 6f },
        { Shape.FromValue, 0.5f, 15f },
        { Shape.FromValue, 1f, 10f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Value_is_a_function_of_elapsed_time_whatever_the_frames(Shape shape, float time, float expected)
    {
        // The same row must hold for smooth frames, for lengths that do not divide a second
        // evenly, so that delays and loop ends fall inside a frame, and for a single jump. Host
        // and transform are new in each pass, so no progress carries over.
        foreach (var frame in new[] { 1f / 60f, 0.07f, 0.3f, 10f })
        {
            using var host = NewHost();
            var t = NewTransform();
            // A start other than zero tells a relative move from an absolute one: 2 + 4 * 0.5 is 4
            // at half time, while a move to 4 would stand at 3.
            if (shape == Shape.Relative) t.LocalPosition = new Vector3(2f, 0, 0);
            Make(shape, t);
            Run(host, time, frame);
            Assert.True(MathF.Abs(t.LocalPosition.X - expected) < Tol, $"{shape} at {time}s in frames of {frame}s: {t.LocalPosition.X}, expected {expected}");
        }
    }

    [Fact]
    public void Completes_once_exactly_at_the_end_and_is_dropped()
    {
        using var host = NewHost();
        var t = NewTransform();
        var completes = 0;
        var kills = 0;
        var steps = 0;
        var tween = Tweens.Scale(t, 2f, 1f).SetLoops(3).OnComplete(() => completes++).OnKill(() => kills++).OnStepComplete(() => steps++);
        // 179 frames are about 2.983 s of the 3 s that three loops take, one frame before the end.
        host.Step(179);
        Assert.Equal(0, completes);
        Assert.True(Tweens.IsTweening(t));
        host.Step(1); // 180 frames of 1/60 s: the float sum falls just short of 3 s, which still counts as the end
        Assert.Equal(1, completes);
        // OnKill also fires when a tween is dropped because it finished, with no call to Kill.
        Assert.Equal(1, kills);
        // The end of the last loop counts as a step too, so three loops give three step callbacks
        // next to the one completion.
        Assert.Equal(3, steps);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.False(tween.IsActive);
        Assert.False(Tweens.IsTweening(t));
        // Further frames would raise the count again if the finished tween were still being
        // advanced.
        host.Step(10);
        Assert.Equal(1, completes);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_zero_and_unscaled_ones_run_on()
    {
        using var host = NewHost();
        var a = NewTransform("scaled");
        var b = NewTransform("unscaled");
        Tweens.MoveLocalX(a, 10f, 1f).SetEase(TweenEase.Linear);
        Tweens.MoveLocalX(b, 10f, 1f).SetEase(TweenEase.Linear).SetUnscaledTime();
        // 15 frames are 0.25 s, which puts both at 2.5. The 30 frames at scale zero then add 0.5 s
        // to the unscaled tween alone, taking it to 7.5.
        host.Step(15);
        Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(2.5f, a.LocalPosition.X, 3);
        Assert.Equal(7.5f, b.LocalPosition.X, 3);
        Time.TimeScale = 0.5f;
        host.Step(30); // a gains 0.25 s of game time, b 0.5 s
        Assert.Equal(5f, a.LocalPosition.X, 3);
        // The unscaled tween has had 1.25 s by now and holds its end value.
        Assert.Equal(10f, b.LocalPosition.X, 3);
    }

    [Fact]
    public void Sequence_with_delay_append_join_interval_and_callback_follows_its_time_line()
    {
        foreach (var frame in new[] { 1f / 60f, 0.3f, 10f })
        {
            using var host = NewHost();
            var t = NewTransform();
            var fired = new List<float>();
            var lin = TweenEase.Linear;
            // Captured by the callback below and set to the row's time before the frames run, so a
            // failing assertion shows in which row the callback fired.
            float now = 0;
            var seq = Tweens.Sequence()
                .Append(Tweens.MoveLocalX(t, 10f, 1f).SetEase(lin))
                .Join(Tweens.Scale(t, 2f, 0.5f).SetEase(lin))
                .AppendInterval(0.5f)
                .AppendCallback(() => fired.Add(now))
                .Append(Tweens.MoveLocalX(t, 0f, 1f).SetEase(lin))
                .Append(Tweens.Scale(t, 1f, 0.5f).SetEase(lin))
                .SetDelay(0.5f);
            // Duration leaves out the sequence's own delay: 1 s move, 0.5 s interval, 1 s move and
            // 0.5 s scale make 3, while the joined scale overlaps the first move. With the delay,
            // the moves run from 0.5 to 1.5 and from 2 to 3, the callback is due at 2, and the end
            // comes at 3.5.
            Assert.Equal(3f, seq.Duration, 4);

            (float time, float x, float s)[] rows =
            {
                (0.5f, 0f, 1f), (0.75f, 2.5f, 1.5f), (1f, 5f, 2f), (1.5f, 10f, 2f), (2f, 10f, 2f), (2.5f, 5f, 2f), (3f, 0f, 2f), (3.25f, 0f, 1.5f), (4f, 0f, 1f),
            };
            var at = 0f;
            foreach (var (time, x, s) in rows)
            {
                now = time;
                // Only the time since the previous row is run, so frames are cut at row borders
                // and even the 10 s setting stops at each row.
                Run(host, time - at, frame);
                at = time;
                Assert.True(MathF.Abs(t.LocalPosition.X - x) < Tol, $"x at {time}s (frames {frame}): {t.LocalPosition.X}");
                Assert.True(MathF.Abs(t.LocalScale.X - s) < Tol, $"scale at {time}s (frames {frame}): {t.LocalScale.X}");
                if (time != 2f) Assert.Equal(time > 2f ? 1 : 0, fired.Count); // at 2 s exactly it depends on float rounding of the frames
            }
            Assert.Single(fired);
            Assert.False(seq.IsActive);
        }
    }

    [Fact]
    public void Two_appended_tweens_of_one_property_chain_even_across_one_big_frame()
    {
        using var host = NewHost();
        var t = NewTransform();
        t.LocalScale = Vector3.One;
        // Pulse: to 1.2 over 0.6 s, then back to 1 over 0.3 s; the second takes its start value when reached.
        Tweens.Sequence()
            .Append(Tweens.Scale(t, 1.2f, 0.6f).SetEase(TweenEase.Linear))
            .Append(Tweens.Scale(t, 1f, 0.3f).SetEase(TweenEase.Linear));
        // 0.6 s finish the first tween and the other 0.15 s are half of the second, so the scale
        // is halfway from 1.2 to 1. Had the second taken its start value when it was created, it
        // would run from 1 to 1 and show no pulse.
        host.Frame(0.75f);
        Assert.Equal(1.1f, t.LocalScale.X, 4);
        host.Frame(1f);
        Assert.Equal(1f, t.LocalScale.X, 4);
    }

    [Fact]
    public void Looping_sequence_restarts_and_fires_its_callbacks_each_loop_and_yoyo_swings_back()
    {
        using var host = NewHost();
        var t = NewTransform();
        var calls = 0;
        Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tweens.MoveLocalX(t, 10f, 1f).SetEase(TweenEase.Linear))
            .SetLoops(3);
        // The callback stands at the start of the loop, so it has fired at 0 s and at 1 s. The
        // move is halfway through its second pass.
        Run(host, 1.5f, 0.1f);
        Assert.Equal(2, calls);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        // One frame covers the rest of loop two and the whole of loop three. The callback must
        // fire once more for the loop that begins inside the frame, and not again after the last
        // one.
        host.Frame(5f);
        Assert.Equal(3, calls);
        Assert.Equal(10f, t.LocalPosition.X, 3);

        var u = NewTransform("u");
        Tweens.Sequence()
            .Append(Tweens.MoveLocalX(u, 10f, 1f).SetEase(TweenEase.Linear))
            .Append(Tweens.MoveLocalY(u, 4f, 1f).SetEase(TweenEase.Linear))
            .SetLoops(2, TweenLoopType.Yoyo);
        // A pass takes 2 s, so 2.5 s lies 0.5 s into the way back, which is 1.5 s on the forward
        // time line: x is still 10 and y is at 2.
        host.Frame(2.5f); // backwards through the y tween: halfway down
        Assert.Equal(new Vector2(10f, 2f), u.LocalPosition.XY());
        host.Frame(1f); // 3.5 s: halfway back along x
        Assert.Equal(5f, u.LocalPosition.X, 3);
        Assert.Equal(0f, u.LocalPosition.Y, 3);
    }

    [Fact]
    public void Nested_sequences_play_in_place_and_restart_puts_every_start_value_back()
    {
        using var host = NewHost();
        var t = NewTransform();
        var lin = TweenEase.Linear;
        var calls = 0;
        // Lasts 1 s in all, with y rising to 2 and falling back to 0, and the callback at the
        // turn. Inside the outer sequence it plays from 1 s to 2 s, with the scale joined
        // alongside it.
        var inner = Tweens.Sequence()
            .Append(Tweens.MoveLocalY(t, 2f, 0.5f).SetEase(lin))
            .AppendCallback(() => calls++)
            .Append(Tweens.MoveLocalY(t, 0f, 0.5f).SetEase(lin));
        var outer = Tweens.Sequence()
            .Append(Tweens.MoveLocalX(t, 4f, 1f).SetEase(lin))
            .Append(inner)
            .Join(Tweens.Scale(t, 3f, 1f).SetEase(lin))
            .SetAutoKill(false);
        Assert.Equal(2f, outer.Duration, 4);
        // The inner sequence is 0.25 s in, so y is halfway to 2 and the scale is 1 + 2 * 0.25.
        host.Frame(1.25f);
        Assert.Equal(new Vector3(4f, 1f, 0f), t.LocalPosition);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        host.Frame(1f);
        Assert.Equal(1, calls);
        Assert.True(outer.IsComplete);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.LocalPosition);

        // Restart needs the auto-kill switched off above, because the sequence has already
        // finished. The start values are back as soon as it returns, with no frame in between, and
        // this includes those changed by the nested sequence.
        outer.Restart();
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
        // At 1.75 s the callback, due at 1.5 s, has fired a second time. y is halfway back down at
        // 1, and the scale is 1 + 2 * 0.75.
        host.Frame(1.75f);
        Assert.Equal(2, calls);
        Assert.Equal(1f, t.LocalPosition.Y, 3);
        Assert.Equal(2.5f, t.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_stops_where_it_stands_or_completes(bool complete)
    {
        using var host = NewHost();
        var t = NewTransform();
        var other = NewTransform("other");
        int completes = 0, kills = 0, seqCompletes = 0;
        Tweens.MoveLocalX(t, 10f, 1f).SetEase(TweenEase.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        // The same target inside a sequence is killed too; the sequence plays on with its other tweens.
        var seq = Tweens.Sequence()
            .Append(Tweens.Scale(t, 3f, 1f).SetEase(TweenEase.Linear).OnComplete(() => seqCompletes++))
            .Join(Tweens.MoveLocalX(other, 4f, 1f).SetEase(TweenEase.Linear));
        // Half a second in, x stands at 5 and the scale at 2. A kill without completion must
        // freeze these values.
        host.Step(30);
        Assert.True(Tweens.IsTweening(t));

        // Counts the free move and the scale inside the sequence. The sequence and its tween on
        // the other transform are not part of the number.
        Assert.Equal(2, Tweens.Kill(t, complete));
        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(complete ? 10f : 5f, t.LocalPosition.X, 3);
        Assert.Equal(complete ? 3f : 2f, t.LocalScale.X, 3);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(complete ? 1 : 0, seqCompletes);
        // The kill callback fires once in both modes, whether or not the tween is completed first.
        Assert.Equal(1, kills);

        // Runs past the sequence's 1 s end. The remaining tween reaches its goal and the sequence
        // finishes, while the killed ones neither move again nor complete twice.
        host.Step(60);
        Assert.Equal(complete ? 10f : 5f, t.LocalPosition.X, 3);
        Assert.Equal(complete ? 3f : 2f, t.LocalScale.X, 3);
        Assert.Equal(4f, other.LocalPosition.X, 3);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillAll_with_and_without_completion_and_custom_tweens_go_too()
    {
        using var host = NewHost();
        var a = NewTransform();
        var done = 0;
        Tweens.MoveLocalX(a, 10f, 1f).SetEase(TweenEase.Linear).OnComplete(() => done++);
        // The limit is far above the frames run here, so the tween can only leave the list by
        // being removed.
        var custom = new CountingTween(1000);
        Tweens.Add(custom);
        host.Step(6);
        // The result counts the ordinary tween but not the custom one, though both are removed.
        // Six frames are 0.1 s, which leaves x at 1.
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(1f, a.LocalPosition.X, 3);
        Assert.Equal(0, done);
        Assert.Equal(0, Tweens.CustomCount);
        host.Step(5);
        // Still the six ticks from before the kill, although five more frames have run.
        Assert.Equal(6, custom.Ticks);

        Tweens.MoveLocalX(a, 0f, 1f).OnComplete(() => done++);
        host.Step();
        // Completing writes the end value at once and fires OnComplete, so the position can be
        // compared exactly after a single frame of a 1 s tween.
        Tweens.KillAll(complete: true);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tweens_of_destroyed_targets_are_dropped_silently_when_switched_on(bool drop)
    {
        using var host = NewHost();
        using var log = Log.Capture();
        // With the switch off, tweens carry on against the destroyed object up to their normal
        // end, so the completion fires and the scale reaches 2. Neither mode may log anything.
        Tweens.DropTweensOfDestroyedTargets = drop;
        var go = new GameObject("Doomed");
        var sr = go.AddComponent<SpriteRenderer>();
        int completes = 0, updates = 0;
        var move = Tweens.MoveLocalX(go.Transform, 10f, 1f).OnComplete(() => completes++);
        var fade = Tweens.Fade(sr, 0f, 1f).OnUpdate(() => updates++);
        // A getter and setter pair names no object, so SetTarget is what ties this tween to the
        // game object's destruction.
        var getset = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(go);
        var seq = Tweens.Sequence().Append(Tweens.Scale(go.Transform, 2f, 1f));
        host.Step(10);
        var updatesBefore = updates;
        var scaleBefore = go.Transform.LocalScale.X;
        EngineObject.Destroy(go);
        // Together with the 10 frames before, this makes 1.33 s, past the 1 s length. The tweens
        // are therefore inactive in both modes, dropped in one and finished in the other, and only
        // the counters and the scale tell the two apart.
        host.Step(70);
        Assert.Empty(log.Entries);
        Assert.Equal(drop ? 0 : 1, completes);
        Assert.Equal(drop, updates == updatesBefore);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(getset.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(drop ? scaleBefore : 2f, go.Transform.LocalScale.X);
    }

    [Fact]
    public void Scene_load_removes_every_tween_but_those_the_new_scene_made_itself()
    {
        using var host = NewHost();
        Tweens.KillAllOnSceneLoad = true;
        Transform? inScene = null;
        Tween? madeByScene = null;
        // The builder runs during the load and makes a tween of its own, so the removal must hit
        // the earlier tweens without taking this one.
        SceneManager.Register("Level", scene =>
        {
            inScene = new GameObject("Mover").Transform;
            madeByScene = Tweens.MoveLocalX(inScene, 10f, 1f);
        });
        var old = NewTransform("Old");
        var custom = new CountingTween(1000);
        var oldTween = Tweens.MoveLocalX(old, 10f, 1f).SetEase(TweenEase.Linear);
        Tweens.Add(custom);
        host.Step(6);

        SceneManager.LoadSceneAsync("Level");
        // Checked with no frame in between: by the time the load call returns, the old tween is
        // gone and the builder has run.
        Assert.False(oldTween.IsActive);
        Assert.True(madeByScene!.IsActive);
        Assert.Equal(0, Tweens.CustomCount);
        // 60 frames are the new tween's full length, so it ends at exactly 10. The old one stays
        // at 1, where its first six frames had brought it.
        host.Step(60);
        Assert.Equal(1f, old.LocalPosition.X, 3);
        Assert.Equal(10f, inScene!.LocalPosition.X);

        // Switched off, a load leaves tweens alone.
        Tweens.KillAllOnSceneLoad = false;
        var keep = Tweens.MoveLocalX(old, 0f, 1f);
        SceneManager.LoadSceneAsync("Level");
        Assert.True(keep.IsActive);
    }

    [Fact]
    public void Awaiting_a_tween_resumes_on_the_main_thread_after_it_completes_or_is_killed()
    {
        using var host = NewHost();
        var t = NewTransform();
        var log = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;

        async Task Flow()
        {
            await Tweens.MoveLocalX(t, 10f, 0.5f).AsTask();
            log.Add($"moved {t.LocalPosition.X} frame {Time.FrameCount} same thread {Environment.CurrentManagedThreadId == mainThread}");
            var second = Tweens.MoveLocalX(t, 0f, 5f);
            Tweens.DelayedCall(0.25f, () => second.Kill());
            await second.AsTask();
            log.Add($"killed complete={second.IsComplete}");
        }

        // Runs synchronously up to its first await, so the first tween exists before any frame is
        // stepped.
        var task = Flow();
        host.Step(30);
        // The tween ends in frame 30, but the awaiting code does not resume within that frame. Its
        // entry appears in frame 31, with the end value already written.
        Assert.Empty(log);
        host.Step(1);
        Assert.Equal("moved 10 frame 31 same thread True", Assert.Single(log));
        // The delayed kill comes after 0.25 s, about 15 frames, so 60 are ample. A killed tween
        // still completes its task successfully, and only IsComplete shows that the end was not
        // reached.
        Assert.True(host.StepUntil(() => task.IsCompleted, 60));
        Assert.Equal("killed complete=False", log[1]);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Pause_play_restart_complete_and_goto()
    {
        using var host = NewHost();
        var t = NewTransform();
        var completes = 0;
        var tween = Tweens.MoveLocalX(t, 10f, 1f).SetEase(TweenEase.Linear).SetAutoKill(false).OnComplete(() => completes++);
        host.Step(30);
        tween.Pause();
        // Half a second passes while paused and must not count, so the 15 frames after Play lead
        // from 5 to 7.5.
        host.Step(30);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        tween.Play();
        host.Step(15);
        Assert.Equal(7.5f, t.LocalPosition.X, 3);
        tween.Complete();
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.Equal(1, completes);
        Assert.True(tween.IsActive); // auto-kill off keeps it
        // A task requested after the tween has completed is already finished, so awaiting it would
        // not hang.
        Assert.True(tween.AsTask().IsCompleted);
        tween.Restart();
        Assert.Equal(0f, t.LocalPosition.X);
        host.Step(6);
        Assert.Equal(1f, t.LocalPosition.X, 3);
        tween.Goto(0.25f);
        Assert.Equal(2.5f, t.LocalPosition.X, 3);
        host.Step(10);
        Assert.Equal(2.5f, t.LocalPosition.X, 3); // Goto without play pauses
        // Kill is final even with auto-kill off: the Restart that follows does not bring the tween
        // back.
        tween.Kill();
        tween.Restart();
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Custom_tweens_tick_until_done_and_a_throwing_one_is_logged_and_dropped()
    {
        using var host = NewHost();
        using var log = Log.Capture();
        var three = new CountingTween(3);
        var bad = new ThrowingTween();
        var unscaled = new CountingTween(1000);
        Tweens.Add(three);
        Tweens.Add(bad);
        Tweens.Add(unscaled, unscaledTime: true);
        // At time scale zero scaled custom tweens are still ticked, with a delta of 0, so this one
        // reaches its limit of three ticks with no seconds gathered. The unscaled one gathers 5/60
        // s.
        Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(3, three.Ticks);
        Assert.Equal(0f, three.Seconds);
        Assert.Equal(5f / 60f, unscaled.Seconds, 4);
        // One tick in five frames shows that the first exception removes the tween. The one added
        // after it still gets its time, so the exception does not end the frame for others.
        Assert.Equal(1, bad.Ticks);
        Assert.True(log.Has(LogLevel.Exception, "InvalidOperationException: bad tween"));
        Assert.False(Tweens.IsTicking(three));
        Assert.True(Tweens.Remove(unscaled));
        Assert.False(Tweens.Remove(unscaled));
    }

    [Fact]
    public void Shake_is_reproducible_per_seed_keeps_to_its_axis_and_ends_at_rest()
    {
        List<Vector3> Record(int seed)
        {
            // Each recording has its own host, disposed before the next begins, so the seed is the
            // only thing that differs between runs.
            using var host = new HeadlessHost(new HostOptions { Seed = seed });
            var t = NewTransform();
            t.LocalPosition = new Vector3(1, 2, 0);
            Tweens.ShakePosition(t, 0.4f, new Vector3(15f, 0f, 0f));
            var values = new List<Vector3>();
            // 30 frames are 0.5 s, longer than the 0.4 s shake, so the last values are taken after
            // its end and must equal the rest position exactly.
            for (var i = 0; i < 30; i++) { host.Step(); values.Add(t.LocalPosition); }
            return values;
        }

        var a = Record(7);
        var b = Record(7);
        var c = Record(8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.All(a, v => Assert.Equal(new Vector2(2, 0), new Vector2(v.Y, v.Z)));
        Assert.Contains(a, v => v.X > 1.5f);
        Assert.Contains(a, v => v.X < 0.5f);
        Assert.Equal(new Vector3(1, 2, 0), a[^1]);
        // The offset from the rest position never exceeds the strength given for the axis.
        Assert.All(a, v => Assert.InRange(v.X, 1f - 15f, 1f + 15f));
    }

    [Fact]
    public void Shake_value_does_not_depend_on_frame_slicing()
    {
        Vector3 At(float frame)
        {
            using var host = NewHost();
            var t = NewTransform();
            Tweens.ShakePosition(t, 1f, new Vector3(1f, 2f, 0f), vibrato: 12);
            Tweens.PunchScale(t, new Vector3(0.5f, 0.5f, 0f), 1f);
            // 0.37 s become frames of 0.2 and 0.17 s in one run and 23 short ones in the other.
            // NewHost passes no seed, so the match relies on both hosts starting from the same
            // random state, and a random draw per frame would break it.
            Run(host, 0.37f, frame);
            return t.LocalPosition + t.LocalScale;
        }
        var fine = At(1f / 60f);
        var coarse = At(0.2f);
        Assert.True(Vector3.Distance(fine, coarse) < 1e-3f, $"{fine} vs {coarse}");
    }

    [Fact]
    public void Colour_alpha_fill_volume_rotation_and_getter_setter_tweens_reach_their_ends()
    {
        using var host = NewHost();
        var go = new GameObject("G");
        var sr = go.AddComponent<SpriteRenderer>();
        var target = new Dial();
        float f = 1f;
        var v2 = Vector2.Zero;
        var c = Color.Black;
        Tweens.Tint(sr, Color.Red, 0.5f);
        Tweens.Fade(target, 0.25f, 0.5f);
        Tweens.Fill(target, 0.75f, 0.5f);
        Tweens.Volume(target, 0f, 0.5f);
        Tweens.Rotate(go.Transform, 90f, 0.5f).SetEase(TweenEase.Linear);
        Tweens.To(() => f, x => f = x, 3f, 0.5f);
        Tweens.To(() => v2, x => v2 = x, new Vector2(1, 2), 0.5f);
        Tweens.To(() => c, x => c = x, Color.White, 0.5f);
        // Starts outside the tweened range of 1 to 0, so a setter that was never called would
        // show.
        var volume = -1f;
        Tweens.To(v => volume = v, 1f, 0f, 0.5f).SetEase(TweenEase.Linear);
        // Half of the 0.5 s length. Only the two linear tweens are checked here, since the others
        // follow the default ease and are not halfway yet.
        host.Step(15);
        Assert.Equal(0.5f, volume, 3);
        Assert.Equal(45f, go.Transform.Rotation, 3);
        host.Step(15);
        // Colours and numbers are compared without tolerance from here on, so a finished tween has
        // to write its exact end value and not an interpolated one.
        Assert.Equal(Color.Red, sr.Color);
        Assert.Equal(new Color(1, 1, 1, 0.25f), target.Color);
        Assert.Equal(0.75f, target.FillAmount);
        Assert.Equal(0f, target.Volume);
        Assert.Equal(90f, go.Transform.Rotation);
        Assert.Equal(3f, f);
        Assert.Equal(new Vector2(1, 2), v2);
        Assert.Equal(Color.White, c);
        Assert.Equal(0f, volume);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_clear_errors()
    {
        using var host = NewHost();
        var t = NewTransform();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.MoveLocal(t, Vector3.One, -1f));
        // NaN needs a case of its own, because comparing it with zero is false and a plain check
        // for negative values would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.MoveLocal(t, Vector3.One, float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tweens.MoveLocal(null!, Vector3.One, 1f));
        // Made outside the assertion, which shows that SetLoops(-1) is accepted on a free tween
        // and that the refusal comes from Append.
        var looping = Tweens.MoveLocalX(t, 1f, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(looping));
        var seq = Tweens.Sequence().Append(Tweens.MoveLocalX(t, 1f, 1f));
        // One frame starts the sequence, and from then on its time line is closed to new parts. In
        // the same way, a tween that has already run a frame cannot be put into a sequence.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.Append(Tweens.MoveLocalY(t, 1f, 1f)));
        var started = Tweens.MoveLocalY(t, 1f, 1f);
        host.Step();
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(started));
    }

    [Fact]
    public void Default_ease_can_be_replaced_and_null_puts_quartic_back()
    {
        using var host = NewHost();
        var t = NewTransform();
        Tweens.DefaultEase = TweenEase.Linear;
        Tweens.MoveLocalX(t, 10f, 1f);
        // At half time linear gives 5 where the quartic default would give 0.625, so the value
        // shows that the new default was picked up.
        host.Step(30);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        Tweens.DefaultEase = null!;
        Assert.Same(TweenEase.InQuart, Tweens.DefaultEase);
    }

    /// <summary>
    /// Returns true from Tick when its limit is reached, which tells the engine to drop it. With a
    /// limit of 3, the third tick is the last.
    /// </summary>
    private sealed class CountingTween : ICustomTween
    {
        private readonly int _limit;
        public CountingTween(int limit) => _limit = limit;
        public int Ticks;
        public float Seconds;
        public bool Tick(float deltaTime) { Ticks++; Seconds += deltaTime; return Ticks >= _limit; }
    }

    private sealed class ThrowingTween : ICustomTween
    {
        public int Ticks;
        /// <summary>
        /// Counts before throwing, so the test can see how often it was called.
        /// </summary>
        public bool Tick(float deltaTime) { Ticks++; throw new InvalidOperationException("bad tween"); }
    }

    /// <summary>
    /// Plain storage behind the three target interfaces. White and full volume as starting values
    /// give the fade and the volume tween a distance to cover.
    /// </summary>
    private sealed class Dial : IColorTarget, IFillTarget, IVolumeTarget
    {
        public Color Color { get; set; } = Color.White;
        public float FillAmount { get; set; }
        public float Volume { get; set; } = 1f;
    }
}
