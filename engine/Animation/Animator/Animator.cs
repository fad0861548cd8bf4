namespace Rattlejar.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values and the current state of each
/// layer, takes transitions, advances and samples the current clip and fires its events. Animators step in the
/// animator phase of the frame (after the tween phase), on game time unless <see cref="UpdateMode"/> says unscaled.
/// <para>Within one step a transition reached part-way (by its exit time) hands the rest of the step to the next
/// state, so the outcome doesn't depend on frame length; up to eight transitions may follow one another in a step.
/// Events fire once for each pass of the clip over them, also when a long frame jumps past several.</para>
/// <para>Disabling the animator puts it back to its default states and parameter values (unless
/// <see cref="KeepStateOnDisable"/>); values set while it is disabled are kept for when it is enabled again.</para>
/// </summary>
public sealed class Animator : Component, IAnimatorStateMachine
{
    private static readonly FrameList<Animator> Playing = new();
    private static readonly Action TickAllAction = TickAll;

    private sealed class LayerState
    {
        public AnimatorState? Current;
        public double Time;
        public bool Fresh;
        public AnimatorState? Next;
        public double NextTime;
        public bool NextFresh;
        public double TransitionElapsed;
        public double TransitionDuration;
    }

    private struct ParamValue
    {
        public float Float;
        public int Int;
        public bool Bool;
    }

    private AnimatorController? _controller;
    private ParamValue[] _params = Array.Empty<ParamValue>();
    private LayerState[] _layers = Array.Empty<LayerState>();
    private bool _initialised;
    private Dictionary<AnimationClip, ClipBinding>? _bindings;
    private OperationCaller? _caller;
    private HashSet<string>? _reportedParams;
    private float _speed = 1f;

    internal static void ResetAll()
    {
        Playing.Clear();
        EngineLoop.AddFrameSystem(200, TickAllAction);
    }

    /// <summary>The state machine it plays; setting it starts again from the default states and values.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _initialised = false;
            _bindings = null;
        }
    }

    /// <summary>Multiplies the time of every state (0 or more).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "An animator's speed must be 0 or more");
            _speed = value;
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Keep states and parameter values when disabled instead of going back to the defaults.</summary>
    public bool KeepStateOnDisable { get; set; }

    public int LayerCount => _controller?.Layers.Count ?? 0;

    protected override void OnEnable() => Playing.Add(this);

    protected override void OnDisable()
    {
        Playing.Remove(this);
        if (!KeepStateOnDisable) _initialised = false;
    }

    // ---- Parameters ----

    public void SetBool(string name, bool value) { var i = Param(name); if (i >= 0) _params[i].Bool = value; }
    public bool GetBool(string name) { var i = Param(name); return i >= 0 && _params[i].Bool; }
    public void SetInteger(string name, int value) { var i = Param(name); if (i >= 0) _params[i].Int = value; }
    public int GetInteger(string name) { var i = Param(name); return i >= 0 ? _params[i].Int : 0; }
    public void SetFloat(string name, float value) { var i = Param(name); if (i >= 0) _params[i].Float = value; }
    public float GetFloat(string name) { var i = Param(name); return i >= 0 ? _params[i].Float : 0f; }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken (which uses it up) or it is reset.</summary>
    public void SetTrigger(string name) { var i = Param(name); if (i >= 0) _params[i].Bool = true; }
    public void ResetTrigger(string name) { var i = Param(name); if (i >= 0) _params[i].Bool = false; }

    public bool HasParameter(string name) => _controller is not null && _controller.IndexOfParameter(name) >= 0;

    private int Param(string name)
    {
        if (_controller is null) return -1;
        EnsureInitialised();
        var i = _controller.IndexOfParameter(name);
        if (i < 0)
        {
            _reportedParams ??= new HashSet<string>(StringComparer.Ordinal);
            if (_reportedParams.Add(name ?? "")) Log.Warning($"Animator on '{Name}' has no parameter '{name}'");
        }
        return i;
    }

    // ---- States ----

    /// <summary>Switches layer <paramref name="layer"/> to the named state at once, at <paramref name="normalizedTime"/>
    /// (cancelling a transition); it is sampled at the next animator step.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (_controller is null) { Log.Warning($"Animator on '{Name}' has no controller to play '{stateName}'"); return; }
        EnsureInitialised();
        if (layer < 0 || layer >= _layers.Length) { Log.Warning($"Animator on '{Name}' has no layer {layer}"); return; }
        var state = _controller.Layers[layer].FindState(stateName);
        if (state is null) { Log.Warning($"Animator on '{Name}' has no state '{stateName}'"); return; }
        Enter(_layers[layer], state, normalizedTime * state.Length);
    }

    /// <summary>The state the layer is in ("" without one); during a transition, its source.</summary>
    public string GetCurrentStateName(int layer = 0) => LayerAt(layer)?.Current?.Name ?? "";

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>Passes of the current state so far (1 = the end of the first pass).</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        var l = LayerAt(layer);
        return l?.Current is { } s ? (float)(l.Time / s.Length) : 0f;
    }

    public bool IsInTransition(int layer = 0) => LayerAt(layer)?.Next is not null;

    /// <summary>The destination of the running transition, "" when none.</summary>
    public string GetNextStateName(int layer = 0) => LayerAt(layer)?.Next?.Name ?? "";

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var l = LayerAt(layer);
        if (l?.Current is not { } s) return new AnimatorStateInfo("", 0f, 0f, 0f, false);
        return new AnimatorStateInfo(s.Name, (float)(l.Time / s.Length), s.Length, s.Speed, s.Loop);
    }

    private LayerState? LayerAt(int layer)
    {
        if (_controller is null) return null;
        EnsureInitialised();
        return layer >= 0 && layer < _layers.Length ? _layers[layer] : null;
    }

    /// <summary>Back to the default states and parameter values, and looks the clips' objects up again.</summary>
    public void Rebind()
    {
        _initialised = false;
        _bindings = null;
        if (_controller is not null) EnsureInitialised();
    }

    /// <summary>Steps the animator by <paramref name="seconds"/> now (times <see cref="Speed"/>) and samples it.</summary>
    public void Evaluate(float seconds)
    {
        if (_controller is null) return;
        EnsureInitialised();
        Step(seconds > 0f ? seconds * _speed : 0f);
    }

    private void EnsureInitialised()
    {
        if (_initialised || _controller is null) return;
        _initialised = true;
        var ps = _controller.Parameters;
        if (_params.Length != ps.Count) _params = new ParamValue[ps.Count];
        for (var i = 0; i < ps.Count; i++)
            _params[i] = new ParamValue { Float = ps[i].DefaultFloat, Int = ps[i].DefaultInt, Bool = ps[i].DefaultBool };
        var layers = _controller.Layers;
        if (_layers.Length != layers.Count)
        {
            _layers = new LayerState[layers.Count];
            for (var i = 0; i < _layers.Length; i++) _layers[i] = new LayerState();
        }
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            l.Next = null;
            l.Current = null;
            var d = layers[i].DefaultState;
            if (d is not null) Enter(l, d, 0.0);
        }
    }

    private static void Enter(LayerState l, AnimatorState state, double time)
    {
        l.Current = state;
        l.Time = time;
        l.Fresh = true;
        l.Next = null;
    }

    // ---- The frame ----

    private static void TickAll()
    {
        if (Playing.Count == 0) return;
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        var n = Playing.BeginWalk();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var a = Playing[i];
                if (a is null || !a.IsActiveAndEnabled || a._controller is null) continue;
                try
                {
                    a.EnsureInitialised();
                    var dt = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled;
                    a.Step(dt * a._speed);
                }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { Playing.EndWalk(); }
    }

    private void Step(float dt)
    {
        var layers = _layers;
        for (var i = 0; i < layers.Length; i++)
        {
            StepLayer(_controller!.Layers[i], layers[i], dt);
            if (!_initialised || !IsAlive) return; // an event disabled or destroyed it
        }
        for (var i = 0; i < layers.Length; i++) Sample(layers[i]);
    }

    private void StepLayer(AnimatorLayer layer, LayerState l, double dt)
    {
        if (l.Current is null) return;
        if (l.Next is not null)
        {
            AdvanceTransition(l, dt);
            return;
        }
        var remaining = dt;
        for (var guard = 0; guard < 8; guard++)
        {
            var taken = FindTransition(layer, l);
            if (taken is not null)
            {
                Take(l, taken);
                if (l.Next is not null) { AdvanceTransition(l, remaining); return; }
                continue; // switched at once: the new state may move on at once too
            }
            if (remaining <= 0.0) return;
            var toExit = TimeToExit(layer, l);
            var span = Math.Min(remaining, toExit);
            Advance(l, ref l.Time, ref l.Fresh, l.Current, span);
            if (!_initialised || l.Current is null) return;
            remaining -= span;
            if (span < toExit) return;
        }
    }

    private void AdvanceTransition(LayerState l, double dt)
    {
        Advance(l, ref l.NextTime, ref l.NextFresh, l.Next!, dt);
        if (!_initialised || l.Next is null) return;
        l.TransitionElapsed += dt;
        if (l.TransitionElapsed + 1e-9 < l.TransitionDuration) return;
        l.Current = l.Next;
        l.Time = l.NextTime;
        l.Fresh = l.NextFresh;
        l.Next = null;
    }

    private void Advance(LayerState l, ref double time, ref bool fresh, AnimatorState state, double span)
    {
        if (span <= 0.0 && !fresh) return;
        var t0 = time;
        var t1 = t0 + Math.Max(span, 0.0) * state.Speed;
        time = t1;
        var inclusive = fresh;
        fresh = false;
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0) return;
        if (t1 == t0 && !inclusive) return;
        _caller ??= new OperationCaller("Animation event");
        clip.FireEvents(t0, t1, inclusive, _caller, GameObject);
    }

    private static double NormalizedTime(LayerState l) => l.Time / l.Current!.Length;

    private AnimatorTransition? FindTransition(AnimatorLayer layer, LayerState l)
    {
        var any = layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (ReferenceEquals(t.Destination, l.Current) && !t.CanTransitionToSelf) continue;
            if (Holds(t, l)) return t;
        }
        var own = l.Current!.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Holds(own[i], l)) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransition t, LayerState l)
    {
        var conditions = t.Conditions;
        if (!t.HasExitTime && conditions.Count == 0) return false;
        if (t.HasExitTime && NormalizedTime(l) < t.ExitTime - 1e-6) return false;
        return ConditionsHold(t);
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var p = ParamIndex(c);
            if (p < 0) return false;
            var v = _params[p];
            var type = _controller!.Parameters[p].Type;
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v.Bool,
                AnimatorConditionMode.IfNot => !v.Bool,
                AnimatorConditionMode.Greater => type == AnimatorParameterType.Int ? v.Int > c.Threshold : v.Float > c.Threshold,
                AnimatorConditionMode.Less => type == AnimatorParameterType.Int ? v.Int < c.Threshold : v.Float < c.Threshold,
                AnimatorConditionMode.Equals => type == AnimatorParameterType.Int ? v.Int == (int)c.Threshold : v.Float == c.Threshold,
                AnimatorConditionMode.NotEqual => type == AnimatorParameterType.Int ? v.Int != (int)c.Threshold : v.Float != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private int ParamIndex(AnimatorCondition c)
    {
        if (c.ParameterIndex < 0) c.ParameterIndex = _controller!.IndexOfParameter(c.Parameter);
        return c.ParameterIndex;
    }

    /// <summary>Layer seconds until the earliest exit time of a transition whose conditions hold (0: already), or infinity.</summary>
    private double TimeToExit(AnimatorLayer layer, LayerState l)
    {
        var state = l.Current!;
        if (state.Speed <= 0f) return double.PositiveInfinity;
        var best = double.PositiveInfinity;
        var nt = NormalizedTime(l);
        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++) Consider(own[i]);
        var any = layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            if (ReferenceEquals(any[i].Destination, state) && !any[i].CanTransitionToSelf) continue;
            Consider(any[i]);
        }
        return best;

        void Consider(AnimatorTransition t)
        {
            if (!t.HasExitTime || !ConditionsHold(t)) return;
            var wait = Math.Max(0.0, (t.ExitTime - nt) * state.Length / state.Speed);
            if (wait < best) best = wait;
        }
    }

    private void Take(LayerState l, AnimatorTransition t)
    {
        // Triggers the transition tests are used up.
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var p = ParamIndex(conditions[i]);
            if (p >= 0 && _controller!.Parameters[p].Type == AnimatorParameterType.Trigger) _params[p].Bool = false;
        }
        var dest = t.Destination;
        var start = t.Offset * (double)dest.Length;
        if (t.Duration <= 0f)
        {
            Enter(l, dest, start);
            return;
        }
        l.Next = dest;
        l.NextTime = start;
        l.NextFresh = true;
        l.TransitionElapsed = 0.0;
        l.TransitionDuration = t.Duration;
    }

    private void Sample(LayerState l)
    {
        var state = l.Next ?? l.Current;
        var clip = state?.Clip;
        if (clip is null || clip.Tracks.Count == 0) return;
        var time = l.Next is not null ? l.NextTime : l.Time;
        _bindings ??= new Dictionary<AnimationClip, ClipBinding>();
        if (!_bindings.TryGetValue(clip, out var binding))
        {
            binding = new ClipBinding(clip, GameObject);
            _bindings[clip] = binding;
        }
        binding.Sample(ClipBinding.ClipTime(clip, state!.Loop, time));
    }
}
