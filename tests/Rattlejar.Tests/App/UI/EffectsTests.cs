/*
 * Tests the visual effects: shakes, bumps, star bursts, confetti, pooled effects, spawners, colour
 * changes, twinkles and random turns. One game host per test supplies the clock, and time passes
 * just when a test steps a frame or a number of seconds. Checks therefore sit shortly before or
 * after the moment an effect should change, with a margin for whole frames. Pooled effects are
 * registered as templates first, then spawned from the pool made for that template.
 */
using System.Numerics;
using Rattlejar.App.UI;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.App.UI;

public sealed class EffectsTests : IDisposable
{
    private readonly GameHost _h = new();

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the static tween
    /// option is switched on.
    /// </summary>
    public EffectsTests() => Tweens.DropTweensOfDestroyedTargets = true;

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_camera_shake_asked_for_before_the_first_frame_is_kept_and_ends_exactly_at_rest()
    {
        var cam = new GameObject("Cam");
        cam.Transform.LocalPosition = new Vector3(1, 2, -10);
        var shake = cam.AddComponent<ScreenShake>();
        shake.maxRandom = 0.5f;
        shake.randomShakeLength = 0.3f;
        // Called before any frame has run, so the request must be held until the component gets
        // its first update.
        shake.RandomShake();
        _h.Step();
        Assert.NotEqual(new Vector3(1, 2, -10), cam.Transform.LocalPosition);
        _h.Host.StepSeconds(0.35f);
        // Exact equality, not a tolerance: the end of the shake has to restore the rest position
        // itself, leaving no leftover offset.
        Assert.Equal(new Vector3(1, 2, -10), cam.Transform.LocalPosition);
    }

    [Fact]
    public void An_element_shake_moves_only_along_its_axis_and_returns_to_rest_even_if_moved_meanwhile()
    {
        var el = new GameObject("Bar");
        el.Transform.LocalPosition = new Vector3(10, 20, 0);
        var tween = new ShakeTween(el.Transform, new Vector3(1, 0, 0), 15f, 0.4f).Start();
        var xs = new HashSet<float>();
        for (var i = 0; i < 10; i++)
        {
            _h.Step();
            Assert.Equal(20f, el.Transform.LocalPosition.Y);
            // The rest position is 10 and the strength 15, hence -5 to 25.
            Assert.InRange(el.Transform.LocalPosition.X, -5f, 25f);
            xs.Add(el.Transform.LocalPosition.X);
        }
        Assert.True(xs.Count > 5);
        // Moves the element mid-shake. The shake must take off just its own offset at the end,
        // giving Y 25, and not write back the position it started from, which would undo this
        // move.
        el.Transform.LocalPosition += new Vector3(0, 5, 0);
        _h.Host.StepSeconds(0.3f);
        Assert.False(tween.IsRunning);
        Assert.Equal(new Vector3(10, 25, 0), el.Transform.LocalPosition);

        // A destroyed element ends its shake quietly.
        var gone = new GameObject("Gone");
        var t2 = new ShakeTween(gone.Transform, 5f, 1f).Start();
        // The tween outlives its target by a moment here; it has to stop without touching the
        // destroyed transform.
        EngineObject.Destroy(gone);
        _h.Step(3);
        Assert.False(t2.IsRunning);
        Assert.Equal(0, _h.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void A_stronger_shake_asked_for_during_one_takes_over_and_a_weaker_shorter_one_does_not()
    {
        var el = new GameObject("El");
        var t = new ShakeTween(el.Transform, 1f, 0.2f).Start();
        // Weaker and shorter than the running shake, so it is ignored.
        t.shake(0.5f, 0.1f);
        _h.Host.StepSeconds(0.25f);
        Assert.False(t.IsRunning);
        // The tween had already finished, so this also shows that a new request starts it again.
        // It runs 0.5 s: still going after 0.4, over by 0.6.
        t.shake(2f, 0.5f);
        Assert.True(t.IsRunning);
        _h.Host.StepSeconds(0.4f);
        Assert.True(t.IsRunning);
        _h.Host.StepSeconds(0.2f);
        Assert.False(t.IsRunning);
        Assert.Equal(Vector3.Zero, el.Transform.LocalPosition);
    }

    [Fact]
    public void A_bump_jumps_to_its_scale_and_eases_back_to_where_it_was()
    {
        var el = new GameObject("El");
        el.Transform.LocalScale = new Vector3(2, 2, 1);
        new BumpTween(el.Transform, 3f, 0.5f, TweenEase.Linear).Start();
        Assert.Equal(new Vector3(3), el.Transform.LocalScale);
        _h.Host.StepSeconds(0.25f);
        // Halfway through a linear ease from 3 back to 2, so about 2.5.
        Assert.InRange(el.Transform.LocalScale.X, 2.4f, 2.6f);
        _h.Host.StepSeconds(0.3f);
        Assert.Equal(new Vector3(2, 2, 1), el.Transform.LocalScale);
    }

    /// <summary>
    /// One centre vertex plus two outer ones per stripe: 16 stripes give 1 + 2 × 16 = 33. With no
    /// stripes the centre alone remains.
    /// </summary>
    public static TheoryData<int, float, int, int> Bursts => new()
    {
        // stripes, width: vertices, triangles
        { 16, 12f, 33, 16 },
        { 4, 90f, 9, 4 },
        { 0, 12f, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_star_burst_builds_one_wedge_per_stripe_round_its_centre(int stripes, float width, int vertexCount, int triangles)
    {
        var canvas = GameHost.MakeCanvas();
        var go = new GameObject("Burst", rectTransform: true);
        go.Transform.SetParent(canvas.Transform, false);
        var burst = go.AddComponent<StarBurst>();
        burst.numStripes = stripes;
        burst.StripeWidthDegrees = width;
        var v = new List<DrawVertex>();
        var idx = new List<int>();
        burst.GetMesh(v, idx);
        Assert.Equal(vertexCount, v.Count);
        Assert.Equal(triangles * 3, idx.Count);
        Assert.Equal(Vector2.Zero, v[0].Position);
        if (stripes == 4)
        {
            // Four quarter wedges meet edge to edge: together a full disc.
            for (var i = 0; i < 4; i++)
            {
                // Wedge i owns outer vertices 2i + 1 and 2i + 2, so its end should touch the start
                // of the next wedge at 2i + 3. The last wedge wraps to vertex 1.
                var next = i == 3 ? 1 : 2 * i + 3;
                Assert.True(Vector2.Distance(v[2 * i + 2].Position, v[next].Position) < 0.01f, "wedge " + i + " leaves a gap");
                Assert.Equal(100f, v[2 * i + 1].Position.Length(), 3);
            }
        }
    }

    [Fact]
    public void Confetti_coloured_for_one_use_shows_its_own_colour_again_on_its_next_spawn()
    {
        var go = new GameObject("Confetti");
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartColor = Color.Green;
        var confetti = go.AddComponent<Confetti>();
        confetti.OverrideColor(Color.Red);
        Assert.Equal(Color.Red, ps.StartColor.Evaluate(0f, 0f));
        // Switching the object off and on stands in for a return to the pool and the next spawn,
        // which is when the override must be dropped.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(Color.Green, ps.StartColor.Evaluate(0f, 0f));
    }

    /// <summary>
    /// Registers a template whose builder runs on demand; the optional callback adds the components
    /// a test needs.
    /// </summary>
    private static Template PooledEffect(string path, Action<GameObject>? build = null) => Templates.Register(path, () =>
    {
        var go = new GameObject(path);
        build?.Invoke(go);
        return go;
    });

    [Fact]
    public void A_self_recycling_effect_goes_back_after_its_life_and_an_early_respawn_goes_back_early()
    {
        var template = PooledEffect("Fx/Spark", go => go.AddComponent<RecycleAfterDelay>().lifeTime = 1f);
        var pool = ObjectPoolController.GetOrCreatePoolForObject(template);
        var a = pool.Spawn(Vector3.Zero, 0f);
        _h.Host.StepSeconds(0.5f);
        Assert.True(a.GameObject.ActiveSelf);
        // Total 1.05 s, just past the life of 1 s.
        _h.Host.StepSeconds(0.55f);
        Assert.False(a.GameObject.ActiveSelf);

        var b = pool.Spawn(Vector3.Zero, 0f);
        _h.Host.StepSeconds(0.4f);
        b.DespawnToPool();
        var again = pool.Spawn(Vector3.Zero, 0f);
        Assert.Same(b, again);
        // The second use has lasted just 0.65 s, but 1.05 s have passed since the first spawn. The
        // delay begun by that first spawn still counts, and it ends the second use early.
        _h.Host.StepSeconds(0.65f);
        Assert.False(again.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_effect_on_a_pooled_object_leaves_with_it()
    {
        var fx = PooledEffect("Fx/Trail", go => go.AddComponent<RecycleOnParentDespawn>());
        var host = PooledEffect("Fx/Host");
        var hostPool = ObjectPoolController.GetOrCreatePoolForObject(host);
        var fxPool = ObjectPoolController.GetOrCreatePoolForObject(fx);
        var parent = hostPool.Spawn(Vector3.Zero, 0f);
        // Spawned as a child of the pooled parent, which ties its return to the parent's.
        var child = fxPool.Spawn(Vector3.Zero, 0f, parent.Transform);
        parent.DespawnToPool();
        Assert.False(child.GameObject.ActiveSelf);
        // Being inactive could just mean a hidden parent; the free count proves the effect went
        // back to its own pool.
        Assert.Equal(1, fxPool.FreeCount);
    }

    [Fact]
    public void A_spawner_spawns_at_once_inside_its_circle_as_its_children_and_then_at_its_pace()
    {
        var template = PooledEffect("Fx/Star");
        var go = new GameObject("Spawner");
        go.Transform.Position = new Vector3(5, 5, 0);
        var spawner = go.AddComponent<RandomInCircleSpawner>();
        spawner.template = template;
        spawner.spawnRadius = 2f;
        spawner.spawnTimeRange = new FloatRange(0.5f, 0.5f);
        _h.Step();
        Assert.Equal(1, go.Transform.ChildCount);
        // With a fixed interval of 0.5 s, 1.05 s adds two more to the one spawned on the first
        // frame.
        _h.Host.StepSeconds(1.05f);
        Assert.Equal(3, go.Transform.ChildCount);
        // Distances are measured from the spawner's world position, with a little slack above the
        // radius for rounding.
        for (var i = 0; i < go.Transform.ChildCount; i++)
            Assert.InRange(Vector3.Distance(go.Transform.GetChild(i).Position, go.Transform.Position), 0f, 2.0001f);
    }

    [Fact]
    public void A_colour_cycler_and_a_text_flasher_follow_game_time()
    {
        var sr = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        var cycler = sr.GameObject.AddComponent<ColourCycler>();
        cycler.spriteToCycle = sr;
        cycler.cycleLength = 1f;
        cycler.colourGradient = Gradient.TwoColor(Color.Black, Color.White);
        // One and a half cycles of 1 s land in the middle of the black-to-white gradient, so red
        // is near 0.5.
        _h.Host.StepSeconds(1.5f);
        Assert.InRange(sr.Color.r, 0.45f, 0.55f);

        var canvas = GameHost.MakeCanvas();
        var textGo = new GameObject("Text", rectTransform: true);
        textGo.Transform.SetParent(canvas.Transform, false);
        var text = textGo.AddComponent<UIText>();
        text.Color = Color.Blue;
        var flasher = textGo.AddComponent<TextFlasher>();
        _h.Step();
        // The flash turns the text white at once, without waiting for a frame, and must remember
        // blue to give it back.
        flasher.Flash(false);
        Assert.Equal(Color.White, text.Color);
        _h.Host.StepSeconds(0.3f);
        Assert.Equal(Color.Blue, text.Color);
    }

    [Fact]
    public void A_twinkling_star_shows_and_hides_in_turn_and_a_random_turn_lands_in_its_range()
    {
        var star = new GameObject("Star").AddComponent<SparklyStar>();
        star.sparkleOnTime = new FloatRange(0.5f, 0.5f);
        star.sparkleOffTime = new FloatRange(0.5f, 0.5f);
        // The ranges were set after the component was added, so the star is switched off and on to
        // start afresh with them.
        star.GameObject.SetActive(false);
        star.GameObject.SetActive(true);
        var first = star.IsShowing;
        Assert.Equal(first ? Vector3.One : Vector3.Zero, star.Transform.LocalScale);
        // Either state may come first. With 0.5 s for each, 0.9 s falls after the first switch and
        // before the second.
        _h.Host.StepSeconds(0.9f);
        Assert.NotEqual(first, star.IsShowing);
        Assert.Equal(star.IsShowing ? Vector3.One : Vector3.Zero, star.Transform.LocalScale);

        var turn = new GameObject("Turn").AddComponent<RandomRotationOnActivate>();
        turn.zRange = new FloatRange(30f, 60f);
        // Repeats because each activation picks a new angle; a single draw might land in range by
        // chance.
        for (var i = 0; i < 5; i++)
        {
            turn.GameObject.SetActive(false);
            turn.GameObject.SetActive(true);
            Assert.InRange(turn.Transform.LocalRotation, 30f, 60f);
        }
    }
}
