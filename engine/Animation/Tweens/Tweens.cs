using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// The value-tween service. Every tween made here is ticked once a frame in the tween phase of the frame
/// (before animators, timelines and particles), on game time unless it was set to unscaled time; a tween made
/// during a frame before that phase takes its first step in the same frame. The service also ticks the game's own
/// tween objects (<see cref="ICustomTween"/>) until they report that they are done.
/// <para>A tween that names no easing uses <see cref="DefaultEase"/> (quartic ease-in). Durations are seconds;
/// rotations are degrees about z, tweened numerically (350 to 10 turns back through 180).</para>
/// <para>Ticking allocates nothing; making a tween allocates its handle.</para>
/// </summary>
public static class Tweens
{
    private struct CustomEntry
    {
        public ICustomTween Tween;
        public bool Unscaled;
        public Scene? BornIn;
        public bool Removed;
    }

    private static readonly List<Tween> Active = new(256);
    private static readonly List<CustomEntry> Custom = new(32);
    private static readonly Action TickAction = Tick;
    private static readonly Action<Scene> SceneLoadedAction = OnSceneLoaded;
    private static EaseFunction _defaultEase = TweenEase.InQuart;
    private static bool _ticking;

    /// <summary>When on, a tween whose target is an engine object that has been destroyed is dropped at its next
    /// step without a word (no completion; its OnKill runs and awaiters resume). Off at start-up.</summary>
    public static bool DropTweensOfDestroyedTargets { get; set; }

    /// <summary>When on, every tween and custom tween is killed (not completed) when a scene finishes loading,
    /// except those made while that scene was being built and woken. Off at start-up.</summary>
    public static bool KillAllOnSceneLoad { get; set; }

    /// <summary>The easing of tweens that name none; null puts back quartic ease-in.</summary>
    public static EaseFunction DefaultEase
    {
        get => _defaultEase;
        set => _defaultEase = value ?? TweenEase.InQuart;
    }

    /// <summary>Tweens the service ticks that are neither killed nor complete.</summary>
    public static int Count
    {
        get
        {
            var n = 0;
            foreach (var t in Active) if (t.Owner is null && !t.Killed && !t.IsComplete) n++;
            return n;
        }
    }

    /// <summary>Custom tween objects still being ticked.</summary>
    public static int CustomCount
    {
        get
        {
            var n = 0;
            foreach (var c in Custom) if (!c.Removed) n++;
            return n;
        }
    }

    internal static void Reset()
    {
        Active.Clear();
        Custom.Clear();
        _ticking = false;
        DropTweensOfDestroyedTargets = false;
        KillAllOnSceneLoad = false;
        _defaultEase = TweenEase.InQuart;
        EngineLoop.AddFrameSystem(100, TickAction);
        SceneManager.SceneLoaded += SceneLoadedAction;
    }

    // ---- Making tweens ----

    /// <summary>World position.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration) =>
        Make(Tween.Kind.Position, transform, duration, new Vector4(to, 0f));

    public static Tween MoveLocal(Transform transform, Vector3 to, float duration) =>
        Make(Tween.Kind.LocalPosition, transform, duration, new Vector4(to, 0f));

    /// <summary>World x only (y and z are left to others).</summary>
    public static Tween MoveX(Transform transform, float x, float duration) => Make(Tween.Kind.PositionX, transform, duration, new Vector4(x, 0, 0, 0));
    public static Tween MoveY(Transform transform, float y, float duration) => Make(Tween.Kind.PositionY, transform, duration, new Vector4(y, 0, 0, 0));
    public static Tween MoveLocalX(Transform transform, float x, float duration) => Make(Tween.Kind.LocalPositionX, transform, duration, new Vector4(x, 0, 0, 0));
    public static Tween MoveLocalY(Transform transform, float y, float duration) => Make(Tween.Kind.LocalPositionY, transform, duration, new Vector4(y, 0, 0, 0));

    /// <summary>A UI rectangle's anchored position.</summary>
    public static Tween MoveAnchored(RectTransform rect, Vector2 to, float duration) =>
        Make(Tween.Kind.AnchoredPosition, rect, duration, new Vector4(to, 0f, 0f));

    public static Tween Scale(Transform transform, Vector3 to, float duration) =>
        Make(Tween.Kind.LocalScale, transform, duration, new Vector4(to, 0f));

    /// <summary>Local scale to the same value on all three axes.</summary>
    public static Tween Scale(Transform transform, float to, float duration) =>
        Make(Tween.Kind.LocalScale, transform, duration, new Vector4(to, to, to, 0f));

    /// <summary>World rotation about z, degrees.</summary>
    public static Tween Rotate(Transform transform, float degrees, float duration) =>
        Make(Tween.Kind.Rotation, transform, duration, new Vector4(degrees, 0, 0, 0));

    public static Tween RotateLocal(Transform transform, float degrees, float duration) =>
        Make(Tween.Kind.LocalRotation, transform, duration, new Vector4(degrees, 0, 0, 0));

    /// <summary>A renderer's colour (<see cref="Renderer.Color"/>).</summary>
    public static Tween Tint(Renderer renderer, Color to, float duration) =>
        Make(Tween.Kind.RendererColor, renderer, duration, new Vector4(to.r, to.g, to.b, to.a));

    /// <summary>A renderer's alpha.</summary>
    public static Tween Fade(Renderer renderer, float alpha, float duration) =>
        Make(Tween.Kind.RendererAlpha, renderer, duration, new Vector4(alpha, 0, 0, 0));

    public static Tween Tint(IColorTarget target, Color to, float duration) =>
        Make(Tween.Kind.TargetColor, target, duration, new Vector4(to.r, to.g, to.b, to.a));

    public static Tween Fade(IColorTarget target, float alpha, float duration) =>
        Make(Tween.Kind.TargetAlpha, target, duration, new Vector4(alpha, 0, 0, 0));

    public static Tween Fill(IFillTarget target, float to, float duration) =>
        Make(Tween.Kind.Fill, target, duration, new Vector4(to, 0, 0, 0));

    public static Tween Volume(IVolumeTarget target, float to, float duration) =>
        Make(Tween.Kind.Volume, target, duration, new Vector4(to, 0, 0, 0));

    /// <summary>Any float through a getter (read once, when the tween starts) and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        MakeGetSet(Tween.Kind.FloatGetSet, getter, setter, duration, new Vector4(to, 0, 0, 0));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        MakeGetSet(Tween.Kind.Vector2GetSet, getter, setter, duration, new Vector4(to, 0, 0));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        MakeGetSet(Tween.Kind.Vector3GetSet, getter, setter, duration, new Vector4(to, 0));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        MakeGetSet(Tween.Kind.ColorGetSet, getter, setter, duration, new Vector4(to.r, to.g, to.b, to.a));

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> through a setter alone.</summary>
    public static Tween To(Action<float> setter, float from, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = MakeGetSet(Tween.Kind.FloatGetSet, null, setter, duration, new Vector4(to, 0, 0, 0), needsGetter: false);
        t.SetFrom(new Vector4(from, 0, 0, 0));
        return t;
    }

    /// <summary>Shakes the local position about where it was when the shake began, and ends there.</summary>
    /// <param name="strength">Largest offset per axis (local units).</param>
    /// <param name="vibrato">Kicks per second.</param>
    /// <param name="randomness">0 to 180: how much kicks vary in size and direction.</param>
    /// <param name="fadeOut">Kicks shrink towards the end.</param>
    public static Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        MakeShake(Tween.Kind.ShakePosition, transform, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="degrees"/>.</summary>
    public static Tween ShakeRotation(Transform transform, float duration, float degrees, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        MakeShake(Tween.Kind.ShakeRotation, transform, duration, new Vector3(0f, 0f, degrees), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        MakeShake(Tween.Kind.ShakeScale, transform, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Pushes the local scale by <paramref name="punch"/> and springs back to where it was.</summary>
    /// <param name="vibrato">Half-swings over the duration.</param>
    /// <param name="elasticity">0 to 1: how far it swings back past its rest scale.</param>
    public static Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        MakePunch(Tween.Kind.PunchScale, transform, punch, duration, vibrato, elasticity);

    public static Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        MakePunch(Tween.Kind.PunchPosition, transform, punch, duration, vibrato, elasticity);

    /// <summary>An empty sequence to fill before its first frame.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> once <paramref name="delay"/> seconds have passed.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckDuration(delay);
        return Register(new Tween(Tween.Kind.Callback, null, delay) { Callback = callback, Unscaled = unscaledTime });
    }

    private static void CheckDuration(float duration)
    {
        if (float.IsNaN(duration) || duration < 0f || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween's duration must be 0 or more seconds");
    }

    private static Tween Make(Tween.Kind kind, object target, float duration, Vector4 end)
    {
        ArgumentNullException.ThrowIfNull(target);
        CheckDuration(duration);
        return Register(new Tween(kind, target, duration, end));
    }

    private static Tween MakeGetSet(Tween.Kind kind, Delegate? getter, Delegate setter, float duration, Vector4 end, bool needsGetter = true)
    {
        if (needsGetter) ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        CheckDuration(duration);
        return Register(new Tween(kind, null, duration, end, getter, setter));
    }

    private static Tween MakeShake(Tween.Kind kind, Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(transform);
        CheckDuration(duration);
        var t = new Tween(kind, transform, duration) { EaseFn = TweenEase.Linear };
        // The seed comes from the engine's random source, so a seeded run shakes the same way every time.
        var seed = (uint)GameRandom.Range(int.MinValue, int.MaxValue);
        t.SetShake(strength, Math.Max(vibrato, 1), randomness, fadeOut, seed);
        return Register(t);
    }

    private static Tween MakePunch(Tween.Kind kind, Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        CheckDuration(duration);
        var t = new Tween(kind, transform, duration) { EaseFn = TweenEase.Linear };
        t.SetPunch(punch, Math.Max(vibrato, 1), Mathf.Clamp01(elasticity));
        return Register(t);
    }

    private static T Register<T>(T t) where T : Tween
    {
        t.BornIn = SceneManager.Building;
        Active.Add(t);
        return t;
    }

    // ---- Custom tweens ----

    /// <summary>Ticks <paramref name="tween"/> once a frame until its <see cref="ICustomTween.Tick"/> returns true.</summary>
    public static void Add(ICustomTween tween, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Custom.Add(new CustomEntry { Tween = tween, Unscaled = unscaledTime, BornIn = SceneManager.Building });
    }

    /// <summary>Stops ticking a custom tween; false when it wasn't being ticked.</summary>
    public static bool Remove(ICustomTween tween)
    {
        for (var i = 0; i < Custom.Count; i++)
        {
            var e = Custom[i];
            if (e.Removed || !ReferenceEquals(e.Tween, tween)) continue;
            e.Removed = true;
            Custom[i] = e;
            return true;
        }
        return false;
    }

    public static bool IsTicking(ICustomTween tween)
    {
        foreach (var e in Custom) if (!e.Removed && ReferenceEquals(e.Tween, tween)) return true;
        return false;
    }

    // ---- Control by target ----

    /// <summary>A tween of <paramref name="target"/> (also inside a sequence) is neither killed nor complete.</summary>
    public static bool IsTweening(object target)
    {
        if (target is null) return false;
        foreach (var t in Active)
            if (t.Owner is null && !t.Killed && !t.IsComplete && t.Involves(target)) return true;
        return false;
    }

    /// <summary>Kills every tween of <paramref name="target"/> (also those inside sequences), where it stands or, with
    /// <paramref name="complete"/>, at its end value after its completion callbacks. Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        var n = 0;
        var count = Active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Active[i];
            if (t.Owner is not null || t.Killed) continue;
            if (ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
            else if (t is Sequence s) n += s.KillChildren(target, complete);
        }
        return n;
    }

    /// <summary>Kills every tween (and drops every custom tween); with <paramref name="complete"/> each tween first
    /// jumps to its end. Returns how many tweens were killed.</summary>
    public static int KillAll(bool complete = false)
    {
        var n = 0;
        var count = Active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Active[i];
            if (t.Owner is not null || t.Killed) continue;
            t.Kill(complete);
            n++;
        }
        for (var i = 0; i < Custom.Count; i++)
        {
            var e = Custom[i];
            e.Removed = true;
            Custom[i] = e;
        }
        if (!_ticking) Compact();
        return n;
    }

    private static void OnSceneLoaded(Scene scene)
    {
        if (!KillAllOnSceneLoad) return;
        var count = Active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Active[i];
            if (t.Owner is not null || t.Killed || t.BornIn == scene) continue;
            t.KillCore();
        }
        for (var i = 0; i < Custom.Count; i++)
        {
            var e = Custom[i];
            if (e.BornIn == scene) continue;
            e.Removed = true;
            Custom[i] = e;
        }
        if (!_ticking) Compact();
    }

    // ---- The frame ----

    private static void Tick()
    {
        // Nothing running (a round's settled board): the frame costs a look at two counts.
        if (Active.Count == 0 && Custom.Count == 0) return;
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        var drop = DropTweensOfDestroyedTargets;
        _ticking = true;
        try
        {
            // Tweens made during this phase (in a callback) take their first step next frame.
            var n = Active.Count;
            for (var i = 0; i < n; i++)
            {
                var t = Active[i];
                if (t.Owner is not null || t.Killed || t.IsPaused || t.IsComplete) continue;
                if (drop && t.TargetDestroyed) { t.KillCore(); continue; }
                t.Ticked = true;
                try { t.Advance(t.Unscaled ? unscaled : scaled); }
                catch (Exception e)
                {
                    Log.Exception(e);
                    t.KillCore();
                }
            }

            var m = Custom.Count;
            for (var i = 0; i < m; i++)
            {
                var e = Custom[i];
                if (e.Removed) continue;
                bool done;
                try { done = e.Tween.Tick(e.Unscaled ? unscaled : scaled); }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                    done = true;
                }
                if (!done) continue;
                var cur = Custom[i];
                cur.Removed = true;
                Custom[i] = cur;
            }
        }
        finally
        {
            _ticking = false;
            Compact();
        }
    }

    private static void Compact()
    {
        var w = 0;
        for (var r = 0; r < Active.Count; r++)
        {
            var t = Active[r];
            if (t.Killed || t.Owner is not null) continue;
            Active[w++] = t;
        }
        if (w < Active.Count) Active.RemoveRange(w, Active.Count - w);

        w = 0;
        for (var r = 0; r < Custom.Count; r++)
        {
            var e = Custom[r];
            if (e.Removed) continue;
            Custom[w++] = e;
        }
        if (w < Custom.Count) Custom.RemoveRange(w, Custom.Count - w);
    }
}
