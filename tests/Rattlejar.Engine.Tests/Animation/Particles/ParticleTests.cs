/*
 * Tests a ParticleSystem from the outside: how many particles it emits and when they die, seeding,
 * direct access to the particles, shapes, unscaled time and drawing. Burst makes a non-looping
 * system with a single burst, and Run returns the particles of a randomised stream so that two
 * runs can be compared. The tests configure a system, let it play, step the host by 1/60 s a time
 * and then read the count or copy the particles into a buffer. Bursts and streams emit during a
 * step and not in Play, so a step must come before the first read; Emit adds its particles at
 * once.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Animation;

public class ParticleTests
{
    /// <summary>
    /// With a rate of zero the burst at time 0 is the only source, so tests can expect exact
    /// counts. Callers set shape, speed and the like before Play.
    /// </summary>
    private static ParticleSystem Burst(GameObject go, int count, float lifetime)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Loop = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.StartLifetime = lifetime;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_and_the_system_stops_once_the_last_particle_dies()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Confetti");
        var ps = Burst(go, 30, 0.5f);
        ps.StopAction = ParticleStopAction.Disable;
        var stops = 0;
        ps.Stopped += _ => stops++;
        ps.Play();
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // 30 frames have passed, but the particles are only 29/60 = 0.483 s old and live for 0.5
        // s.
        host.Step(29);
        Assert.Equal(30, ps.ParticleCount);
        host.Step(2); // half a second after their birth at the end of the first frame they are gone
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsEmitting); // the 1 s cycle isn't over
        Assert.Equal(0, stops);
        // 62 frames are 1.03 s, just past the 1 s cycle. The system stops only when the cycle is
        // over and no particle is left; the stop action then disables the object.
        host.Step(30);
        Assert.Equal(1, stops);
        Assert.True(ps.IsStopped);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Emission_over_time_with_a_lifetime_settles_at_rate_times_life_and_bursts_repeat_each_loop()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Stream");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 1f;
        ps.RateOverTime = 60f;
        ps.StartLifetime = 0.5f;
        ps.Bursts.Add(new ParticleBurst(0.5f, 10, 10, Cycles: 2, Interval: 0.1f));
        host.Step(80); // 1.33 s: the first cycle's bursts are long gone
        // 60 per second times 0.5 s of life gives 30. The bursts at 0.5 and 0.6 s died by 1.1 s,
        // and the next comes at 1.5 s.
        Assert.InRange(ps.ParticleCount, 29, 31);
        var seen = new List<int>();
        // Covers 1.33 to 2.33 s, and with it the bursts at 1.5 and 1.6 s. They overlap, so the
        // peak is about 30 + 20 = 50.
        for (var i = 0; i < 60; i++) { host.Step(); seen.Add(ps.ParticleCount); }
        // Two bursts of ten per cycle, 0.1 s apart, on top of the stream.
        Assert.InRange(seen.Max(), 49, 52);
        // Stop ends the emission but lets living particles finish. 31 frames are 0.517 s, longer
        // than the 0.5 s they live.
        ps.Stop();
        host.Step(31);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    private static Particle[] Run(int hostSeed, bool autoSeed, uint seed)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = hostSeed });
        var go = new GameObject("Sparks");
        go.Transform.Rotation = 30f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.UseAutoRandomSeed = autoSeed;
        ps.RandomSeed = seed;
        ps.StartSpeed = new MinMaxCurve(1f, 4f);
        ps.StartSize = new MinMaxCurve(0.1f, 0.3f);
        ps.StartColor = new MinMaxGradient(Color.Red, Color.Blue);
        ps.Shape = ParticleShape.Circle(0.5f);
        ps.GravityModifier = 1f;
        ps.RateOverTime = 40f;
        ps.Play(); // it began playing when added; the seed settings take effect at the next play
        host.Step(30);
        // Sized to the exact count, so the arrays hold no empty entries and can be compared whole.
        var buffer = new Particle[ps.ParticleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    [Fact]
    public void A_seeded_system_repeats_exactly()
    {
        // The host seeds differ here on purpose: with a fixed particle seed the result must not
        // depend on them.
        var a = Run(1, false, 42);
        var b = Run(2, false, 42);
        Assert.Equal(a.Length, b.Length);
        for (var i = 0; i < a.Length; i++) Assert.True(a[i].Equals(b[i]), $"{i}: {a[i].Position} {a[i].Velocity} {a[i].StartColor} {a[i].RandomSeed} / {b[i].Position} {b[i].Velocity} {b[i].StartColor} {b[i].RandomSeed}");
        var c = Run(1, false, 43);
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Seeded from the engine's random source, a run repeats with the host's seed.
        Assert.Equal(Run(5, true, 0), Run(5, true, 0));
        Assert.NotEqual(Run(5, true, 0), Run(6, true, 0));
    }

    [Fact]
    public void Get_and_set_particles_let_game_code_steer_and_end_them()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Coins");
        var ps = Burst(go, 5, 10f);
        // Without start speed and gravity, the velocity written below is the only thing that moves
        // the particles.
        ps.StartSpeed = 0f;
        ps.GravityModifier = 0f;
        ps.Play();
        host.Step();
        var buffer = new Particle[16];
        var n = ps.GetParticles(buffer);
        Assert.Equal(5, n);
        for (var i = 0; i < n; i++) buffer[i].Velocity = new Vector3(6f, 0f, 0f);
        buffer[0].RemainingLifetime = 0f; // reached its target
        ps.SetParticles(buffer, n);
        // 10 frames are 1/6 s, so at 6 units per second the survivors reach X = 1. The particle
        // with no lifetime left is removed, which leaves four.
        host.Step(10);
        Assert.Equal(4, ps.ParticleCount);
        ps.GetParticles(buffer);
        Assert.Equal(1f, buffer[0].Position.X, 3);
        Assert.NotEqual(0u, buffer[0].RandomSeed);

        // Replaces the whole content: of the four particles only the two passed in remain.
        ps.SetParticles(buffer, 2);
        Assert.Equal(2, ps.ParticleCount);
        ps.Emit(3);
        Assert.Equal(5, ps.ParticleCount);
        // The new limit lies below the 5 particles alive, and the count comes down to 3 even
        // though 10 more are asked for.
        ps.MaxParticles = 3;
        ps.Emit(10);
        Assert.Equal(3, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Shapes_place_and_aim_particles_in_the_emitters_frame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Emitter");
        go.Transform.Position = new Vector3(2f, 3f, 0f);
        var ring = Burst(go, 50, 5f);
        ring.Shape = ParticleShape.Circle(2f, fromEdge: true);
        ring.StartSpeed = 1f;
        ring.Play();
        host.Step();
        var buffer = new Particle[64];
        var n = ring.GetParticles(buffer);
        for (var i = 0; i < n; i++)
        {
            var off = new Vector2(buffer[i].Position.X - 2f, buffer[i].Position.Y - 3f);
            // The small margin above the radius of 2 leaves room for movement at 1 unit per
            // second, which is 0.017 in a frame.
            Assert.InRange(off.Length(), 1.99f, 2.05f);
            // The speed is 1, so the dot product is the cosine of the angle between the velocity
            // and the outward direction.
            Assert.True(Vector2.Dot(Vector2.Normalize(off), new Vector2(buffer[i].Velocity.X, buffer[i].Velocity.Y)) > 0.99f);
        }

        var jet = new GameObject("Jet");
        jet.Transform.Rotation = 90f; // up turned to the left
        var cone = Burst(jet, 20, 5f);
        // An angle of zero gives no spread, so the particles share one direction: local up, turned
        // by 90 degrees to negative X.
        cone.Shape = ParticleShape.Cone(0f);
        cone.StartSpeed = 3f;
        cone.Play();
        host.Step();
        n = cone.GetParticles(buffer);
        Assert.Equal(20, n);
        // The buffer still holds ring particles after the first 20 entries, hence the Take.
        Assert.All(buffer.Take(n), p => Assert.True(Vector3.Distance(p.Velocity, new Vector3(-3f, 0f, 0f)) < 1e-3f));
    }

    [Fact]
    public void Unscaled_systems_run_on_at_time_scale_zero_and_scaled_ones_wait()
    {
        using var host = new HeadlessHost();
        var a = Burst(new GameObject("A"), 3, 0.25f);
        var b = Burst(new GameObject("B"), 3, 0.25f);
        b.UseUnscaledTime = true;
        Time.TimeScale = 0f;
        a.Play();
        b.Play();
        // 30 frames are 0.5 s of real time, twice the lifetime of 0.25 s.
        host.Step(30);
        Assert.Equal(0, a.ParticleCount); // its burst time hasn't come
        Assert.Equal(0, b.ParticleCount); // born and already gone
        Time.TimeScale = 1f;
        host.Step();
        Assert.Equal(3, a.ParticleCount);
    }

    [Fact]
    public void The_renderer_draws_one_quad_per_visible_particle_through_the_world_pass()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var go = new GameObject("Sparks");
        var ps = Burst(go, 12, 1f);
        // Stays white for nearly the whole life, so fading can't hide a particle in the frame that
        // is drawn.
        ps.ColorOverLifetime = new Gradient((0f, Color.White), (0.99f, Color.White), (1f, Color.Clear));
        var pr = go.AddComponent<ParticleRenderer>();
        pr.Sprite = Sprite.Whole(new Texture(4, 4, "Dot"));
        ps.Play();
        host.Step();
        var ctx = new RecordingDrawContext();
        RenderPipeline.Draw(ctx);
        Assert.Equal(12, ctx.Quads);
        // The particles share one sprite and go out as a single batch.
        Assert.Equal(1, ctx.Batches);
        // The renderer's colour tints the particles, so a clear one makes them invisible and no
        // quads are drawn.
        pr.Color = Color.Clear;
        ctx.Clear();
        RenderPipeline.Draw(ctx);
        Assert.Equal(0, ctx.Quads);
    }
}
