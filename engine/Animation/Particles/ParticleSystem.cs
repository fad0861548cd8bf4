using System.Numerics;
using EngineTime = Rattlejar.Engine.Time;

namespace Rattlejar.Engine;

/// <summary>
/// World-space sprite particles: emitted over time and in bursts from a shape around the object, moving with their
/// velocity and gravity, ageing, and drawn by a <see cref="ParticleRenderer"/> on the same object. Systems step in
/// the particle phase of the frame (the last frame system), on game time unless <see cref="UseUnscaledTime"/>.
/// <para>A system plays for <see cref="Duration"/> seconds per cycle (round and round when <see cref="Loop"/>), emitting
/// while it plays; once it has stopped emitting and its last particle is gone it has stopped: it raises
/// <see cref="Stopped"/> and carries out its <see cref="StopAction"/>. Start values come from the system's own random
/// source, seeded from the engine's at each <see cref="Play"/> or from <see cref="RandomSeed"/>, so a seeded run
/// repeats exactly.</para>
/// <para>Stepping and drawing allocate nothing; the particle buffer is made for <see cref="MaxParticles"/> when the
/// system first needs it.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly FrameList<ParticleSystem> Systems = new();
    private static readonly Action TickAllAction = TickAll;

    /// <summary>World gravity in units per second squared, scaled by each system's <see cref="GravityModifier"/>.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _delayLeft;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private float _emitAccumulator;
    private int[] _burstsFired = Array.Empty<int>();
    private uint _rng = 1;
    private int _maxParticles = 1000;
    private float _duration = 5f;

    internal static void ResetAll()
    {
        Systems.Clear();
        EngineLoop.AddFrameSystem(400, TickAllAction);
    }

    // ---- Settings ----

    /// <summary>Seconds of one cycle (above 0).</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A particle system's duration must be above 0 seconds");
            _duration = value;
        }
    }

    public bool Loop { get; set; } = true;
    /// <summary>Seconds between <see cref="Play"/> and the first emission, on the system's clock (game time, or
    /// unscaled time with <see cref="UseUnscaledTime"/>); default 0.</summary>
    public float StartDelay { get; set; }
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seconds; evaluated at the cycle's progress (0..1) with a random blend per particle.</summary>
    public MinMaxCurve StartLifetime { get; set; } = 5f;
    /// <summary>World units per second along the shape's direction.</summary>
    public MinMaxCurve StartSpeed { get; set; } = 5f;
    /// <summary>World units across.</summary>
    public MinMaxCurve StartSize { get; set; } = 1f;
    /// <summary>Degrees.</summary>
    public MinMaxCurve StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMaxCurve AngularVelocity { get; set; } = 0f;
    /// <summary>Colour of new particles (may be changed for each use of a pooled effect).</summary>
    public MinMaxGradient StartColor { get; set; } = Color.White;
    /// <summary>Times <see cref="Gravity"/>.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting; evaluated at the cycle's progress.</summary>
    public MinMaxCurve RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public ParticleShape Shape { get; set; } = ParticleShape.Cone(25f);

    /// <summary>Multiplies the start colour over each particle's life (0..1); null for none.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over each particle's life (0..1); null for none.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>At most this many particles live at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The particle limit must be 0 or more");
            _maxParticles = value;
            if (_count > value) _count = value;
            if (_particles.Length > value) Array.Resize(ref _particles, value);
        }
    }

    /// <summary>Steps on unscaled frame time (on while paused) instead of game time; default off.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed each <see cref="Play"/> from the engine's random source (the default), else from <see cref="RandomSeed"/>
    /// (both take effect at the next play).</summary>
    public bool UseAutoRandomSeed { get; set; } = true;
    public uint RandomSeed { get; set; }

    public ParticleStopAction StopAction { get; set; }

    /// <summary>Raised once the system has stopped and its last particle is gone.</summary>
    public event Action<ParticleSystem>? Stopped;

    // ---- State ----

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Playing: emitting, or waiting for its last particles to die after a stop.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => _emitting;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && _count == 0;

    /// <summary>Still emitting or has live particles.</summary>
    public bool IsLive => _emitting || _count > 0;

    internal ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    // ---- Control ----

    /// <summary>Starts a new cycle (a paused system just goes on).</summary>
    public void Play()
    {
        if (_paused) { _paused = false; if (_playing) return; }
        _playing = true;
        _emitting = true;
        _time = 0f;
        _delayLeft = StartDelay;
        _emitAccumulator = 0f;
        ResetBursts();
        Seed(UseAutoRandomSeed ? (uint)GameRandom.Range(int.MinValue, int.MaxValue) : RandomSeed);
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        CheckStopped();
    }

    public void Pause() => _paused = true;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (also when not playing; they live out their lives).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EmitCore(count);
    }

    /// <summary>Steps the system by <paramref name="seconds"/> now, as a frame would.</summary>
    public void Simulate(float seconds)
    {
        if (seconds > 0f) Step(seconds);
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer) => GetParticles(buffer.AsSpan());

    public int GetParticles(Span<Particle> buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>
    /// (at most <see cref="MaxParticles"/>).</summary>
    public void SetParticles(Particle[] buffer, int count) => SetParticles(buffer.AsSpan(0, Math.Clamp(count, 0, buffer.Length)));

    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        var n = Math.Min(particles.Length, _maxParticles);
        EnsureBuffer(n);
        particles[..n].CopyTo(_particles);
        _count = n;
    }

    /// <summary>Sizes the particle buffer for what the settings keep alive now, as the first enable would, and the
    /// record of the bursts fired, as the first play would (a pooled effect readied before its first use).</summary>
    public void ReserveBuffer()
    {
        EnsureBuffer(ExpectedCapacity());
        if (_burstsFired.Length != Bursts.Count) _burstsFired = new int[Bursts.Count];
    }

    /// <summary>Makes room among the running systems for <paramref name="more"/> besides those running now (the
    /// systems of a round's readied effects, which may all play at once), so the first time that many run together
    /// grows nothing.</summary>
    public static void ReserveRunning(int more) => Systems.Reserve(Systems.Count + Math.Max(0, more));

    /// <summary>Sizes the particle buffer for <paramref name="particles"/> alive at once (at most
    /// <see cref="MaxParticles"/>): a system fed by <see cref="Emit"/> alone, whose settings say nothing of how many
    /// it keeps alive, readied before its first spray.</summary>
    public void ReserveBuffer(int particles) => EnsureBuffer(Math.Max(particles, 0));

    protected override void OnEnable()
    {
        // Sized once for what the settings keep alive, so playing a pooled effect makes nothing new.
        EnsureBuffer(ExpectedCapacity());
        Systems.Add(this);
        if (PlayOnEnable) Play();
    }

    /// <summary>A disabled system drops its particles and stops without a <see cref="Stopped"/> event.</summary>
    protected override void OnDisable()
    {
        Systems.Remove(this);
        _playing = false;
        _emitting = false;
        _paused = false;
        _count = 0;
    }

    // ---- Simulation ----

    private static void TickAll()
    {
        if (Systems.Count == 0) return;
        var scaled = EngineTime.DeltaTime;
        var unscaled = EngineTime.UnscaledDeltaTime;
        var n = Systems.BeginWalk();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var s = Systems[i];
                if (s is null || !s.IsActiveAndEnabled || s._paused || (!s._playing && s._count == 0)) continue;
                try { s.Step(s.UseUnscaledTime ? unscaled : scaled); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { Systems.EndWalk(); }
    }

    private void Step(float dt)
    {
        if (_paused || dt <= 0f) return;
        Age(dt);
        if (_emitting) Emission(dt);
        CheckStopped();
    }

    private void Age(float dt)
    {
        var g = Gravity * (GravityModifier * dt);
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            ref var p = ref _particles[r];
            if (p.RemainingLifetime <= 0f) continue;
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (w != r) _particles[w] = p;
            w++;
        }
        _count = w;
    }

    private void Emission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        for (var cycles = 0; cycles < 100; cycles++)
        {
            var t0 = _time;
            var t1 = t0 + dt;
            if (t1 < _duration)
            {
                EmitSpan(t0, t1, false);
                _time = t1;
                return;
            }
            EmitSpan(t0, _duration, true);
            if (!Loop)
            {
                _time = _duration;
                _emitting = false;
                return;
            }
            dt = t1 - _duration;
            _time = 0f;
            ResetBursts();
            if (dt <= 0f) return;
        }
    }

    private void EmitSpan(float t0, float t1, bool toEnd)
    {
        var rate = RateOverTime.Evaluate(t0 / _duration, Next01());
        if (rate > 0f)
        {
            _emitAccumulator += rate * (t1 - t0);
            var n = (int)_emitAccumulator;
            if (n > 0)
            {
                _emitAccumulator -= n;
                EmitCore(n);
            }
        }
        var bursts = Bursts;
        if (_burstsFired.Length != bursts.Count) _burstsFired = new int[bursts.Count];
        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            var cycles = Math.Max(b.Cycles, 1);
            while (_burstsFired[i] < cycles)
            {
                var at = b.Time + _burstsFired[i] * b.Interval;
                if (at > t1 || (at == t1 && !toEnd)) break;
                _burstsFired[i]++;
                var count = b.MaxCount > b.MinCount ? b.MinCount + (int)(Next01() * (b.MaxCount - b.MinCount + 1)) : b.MinCount;
                EmitCore(count);
            }
        }
    }

    private void ResetBursts()
    {
        if (_burstsFired.Length != Bursts.Count) _burstsFired = new int[Bursts.Count];
        Array.Clear(_burstsFired);
    }

    /// <summary>The particles the settings can keep alive at once, at most the limit: every burst of a cycle (two
    /// cycles when looping) and the rate over the longest start lifetime. An emit past it grows the buffer.</summary>
    internal int ExpectedCapacity()
    {
        long bursts = 0;
        for (var i = 0; i < Bursts.Count; i++) bursts += (long)Math.Max(Bursts[i].MaxCount, Bursts[i].MinCount) * Math.Max(Bursts[i].Cycles, 1);
        if (Loop) bursts *= 2;
        var rate = Math.Max(RateOverTime.Max, RateOverTime.Min);
        var life = Math.Max(StartLifetime.Max, StartLifetime.Min);
        var flow = rate > 0f && life > 0f ? (long)MathF.Ceiling(rate * life) + 1 : 0;
        return (int)Math.Min(bursts + flow, _maxParticles);
    }

    // Room for `needed` particles (at most the limit), growing by doubling.
    private void EnsureBuffer(int needed)
    {
        needed = Math.Min(needed, _maxParticles);
        if (_particles.Length >= needed) return;
        Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(needed, _particles.Length * 2)));
    }

    private void EmitCore(int n)
    {
        EnsureBuffer(_count + Math.Max(n, 0));
        var origin = Transform.Position;
        var turn = Transform.Rotation;
        var progress = Mathf.Clamp01(_time / _duration);
        var shape = Shape;
        for (var k = 0; k < n && _count < _maxParticles; k++)
        {
            Vector2 offset, dir;
            switch (shape.Kind)
            {
                case ParticleShapeKind.Circle:
                {
                    var a = Next01() * MathF.PI * 2f;
                    var r = shape.FromEdge ? shape.Radius : shape.Radius * MathF.Sqrt(Next01());
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    offset = dir * r;
                    break;
                }
                case ParticleShapeKind.Cone:
                {
                    var a = (90f + (Next01() * 2f - 1f) * shape.Angle) * Mathf.Deg2Rad;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    offset = new Vector2((Next01() * 2f - 1f) * shape.Radius, 0f);
                    break;
                }
                default:
                {
                    var a = Next01() * MathF.PI * 2f;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    offset = Vector2.Zero;
                    break;
                }
            }
            if (turn != 0f)
            {
                dir = Mathf.Rotate(dir, turn);
                offset = Mathf.Rotate(offset, turn);
            }
            var life = MathF.Max(StartLifetime.Evaluate(progress, Next01()), 1e-4f);
            var speed = StartSpeed.Evaluate(progress, Next01());
            ref var p = ref _particles[_count++];
            p.Position = new Vector3(origin.X + offset.X, origin.Y + offset.Y, origin.Z);
            p.Velocity = new Vector3(dir * speed, 0f);
            p.StartSize = StartSize.Evaluate(progress, Next01());
            p.Rotation = StartRotation.Evaluate(progress, Next01());
            p.AngularVelocity = AngularVelocity.Evaluate(progress, Next01());
            p.StartColor = StartColor.Evaluate(progress, Next01());
            p.StartLifetime = life;
            p.RemainingLifetime = life;
            p.RandomSeed = NextUInt();
        }
    }

    private void CheckStopped()
    {
        if (!_playing || _emitting || _count > 0) return;
        _playing = false;
        _paused = false;
        if (Stopped is not null)
        {
            try { Stopped(this); }
            catch (Exception e) { Log.Exception(e); }
        }
        switch (StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
        }
    }

    private void Seed(uint seed)
    {
        // Spread the seed so that nearby seeds give unrelated sequences; xorshift needs a state other than 0.
        var s = seed * 0x9E3779B1u + 0x7F4A7C15u;
        s ^= s >> 16;
        _rng = s == 0 ? 1u : s;
    }

    private uint NextUInt()
    {
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return x;
    }

    /// <summary>A value in [0, 1).</summary>
    private float Next01() => (NextUInt() >> 8) / 16777216f;
}
