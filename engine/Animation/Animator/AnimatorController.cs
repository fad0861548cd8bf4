namespace Rattlejar.Engine;

/// <summary>
/// The data of an animation state machine, shared by every <see cref="Animator"/> that plays it: named parameters
/// (bool, int, float, trigger) and layers of states and transitions. Build it once (scenes and templates do), then
/// hand it to animators; each animator keeps its own parameter values and current states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> _layers = new();

    public AnimatorController(string name = "Controller") => Name = name ?? "";

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>The first layer (made on first use).</summary>
    public AnimatorLayer BaseLayer => _layers.Count > 0 ? _layers[0] : AddLayer("Base Layer");

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(this, name ?? "");
        _layers.Add(l);
        return l;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false) => Add(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);
    public AnimatorController AddInt(string name, int defaultValue = 0) => Add(name, AnimatorParameterType.Int, 0f, defaultValue, false);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(name, AnimatorParameterType.Float, defaultValue, 0, false);
    public AnimatorController AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger, 0f, 0, false);

    private AnimatorController Add(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name", nameof(name));
        if (_index.ContainsKey(name)) throw new ArgumentException($"The controller already has a parameter '{name}'", nameof(name));
        _index[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, f, i, b));
        return this;
    }

    /// <summary>Index of a parameter, -1 when there is none of that name.</summary>
    public int IndexOfParameter(string name) => name is not null && _index.TryGetValue(name, out var i) ? i : -1;
}
