namespace Rattlejar.Round;

/// <summary>
/// The parameters a character's motion is driven by: named bools and triggers (a trigger stays set until the motion
/// takes it). A small stand-in for an animation state machine's parameter block; names are compared ordinally and
/// no call allocates once a name has been used.
/// </summary>
public sealed class ToyAnimParams
{
    private readonly List<string> _names = new(8);
    private readonly List<bool> _values = new(8);

    /// <summary>False while every value is known to be false (a toy at rest asks for its triggers each frame: the
    /// answer then needs no search).</summary>
    private bool _anySet;

    /// <summary>Called after every <see cref="SetBool"/> and <see cref="SetTrigger"/> (the toy's motion wakes up).</summary>
    public Action? Changed;

    /// <summary>Whether some bool or trigger is set.</summary>
    public bool AnySet
    {
        get
        {
            if (!_anySet) return false;
            for (var i = 0; i < _values.Count; i++) if (_values[i]) return true;
            return false;
        }
    }

    public void SetBool(string name, bool value)
    {
        _values[IndexOf(name)] = value;
        if (value) _anySet = true;
        Changed?.Invoke();
    }

    public bool GetBool(string name)
    {
        if (!_anySet) return false;
        var i = Find(name);
        return i >= 0 && _values[i];
    }

    /// <summary>Sets the trigger; it stays set until <see cref="ConsumeTrigger"/> or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        _values[IndexOf(name)] = true;
        _anySet = true;
        Changed?.Invoke();
    }

    public void ResetTrigger(string name)
    {
        var i = Find(name);
        if (i >= 0) _values[i] = false;
    }

    /// <summary>True once for a set trigger (which is then cleared).</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!_anySet) return false;
        var i = Find(name);
        if (i < 0 || !_values[i]) return false;
        _values[i] = false;
        return true;
    }

    /// <summary>Clears every bool and trigger.</summary>
    public void ResetAll()
    {
        for (var i = 0; i < _values.Count; i++) _values[i] = false;
        _anySet = false;
    }

    private int Find(string name)
    {
        for (var i = 0; i < _names.Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private int IndexOf(string name)
    {
        var i = Find(name);
        if (i >= 0) return i;
        _names.Add(name);
        _values.Add(false);
        return _names.Count - 1;
    }
}
