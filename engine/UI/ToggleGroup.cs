namespace Rattlejar.Engine;

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off (each raising its own value-changed).
/// Unless <see cref="AllowSwitchOff"/>, the toggle that is on can't be turned off by itself, and when the group starts
/// with none on, its first toggle is turned on.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>The toggles registered (enabled ones that name this group), in registration order.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on || !t.IsOn) continue;
            t.ForceOff(notify);
        }
    }

    internal bool AnyOtherToggleOn(Toggle except)
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != except && _toggles[i].IsOn) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return _toggles[i];
        return null;
    }

    /// <summary>Turns every toggle off, even where switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        for (var i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) _toggles[i].ForceOff(sendCallback);
    }

    /// <summary>With switching off forbidden, the first toggle goes on when none is; of several on, the first stays.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
        var first = GetFirstActiveToggle();
        if (first is not null) NotifyToggleOn(first, true);
    }

    protected override void Start() => EnsureValidState();
}
