using System.Collections.Concurrent;
using System.Reflection;

namespace Rattlejar.Engine;

/// <summary>Which per-frame and app callbacks a component type overrides, so idle components cost nothing per frame.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    AppFocus = 8,
    AppPause = 16,
    AppQuit = 32,
}

internal static class CallbackMasks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static CallbackMask Compute(Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, "Update", Type.EmptyTypes)) mask |= CallbackMask.Update;
        if (Overrides(type, "FixedUpdate", Type.EmptyTypes)) mask |= CallbackMask.FixedUpdate;
        if (Overrides(type, "LateUpdate", Type.EmptyTypes)) mask |= CallbackMask.LateUpdate;
        if (Overrides(type, "OnApplicationFocus", new[] { typeof(bool) })) mask |= CallbackMask.AppFocus;
        if (Overrides(type, "OnApplicationPause", new[] { typeof(bool) })) mask |= CallbackMask.AppPause;
        if (Overrides(type, "OnApplicationQuit", Type.EmptyTypes)) mask |= CallbackMask.AppQuit;
        return mask;
    }

    private static bool Overrides(Type type, string name, Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>The callback a <see cref="CallbackList"/> delivers; also its slot in <see cref="Component.ListIndex"/>.</summary>
internal enum CallbackKind
{
    Update = 0,
    FixedUpdate = 1,
    LateUpdate = 2,
    AppFocus = 3,
    AppPause = 4,
    AppQuit = 5,
}

/// <summary>
/// A list of components that receive one callback. Removal during a walk leaves a hole that is compacted
/// after the walk, so walks never allocate and never skip or repeat an entry. A member can be held: it keeps its
/// place but the walk passes it by without looking at it (a flag beside the list, not on the component).
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Component?> _items = new();
    private readonly List<bool> _held = new();
    private readonly int _slot;
    private int _walking;
    private bool _holes;

    public CallbackList(CallbackKind kind)
    {
        Kind = kind;
        _slot = (int)kind;
    }

    /// <summary>The callback the list's members receive.</summary>
    public CallbackKind Kind { get; }

    public int Count => _items.Count;

    /// <summary>Whether a walk over the list is running.</summary>
    public bool Walking => _walking > 0;
    public Component? this[int i] => _items[i];

    /// <summary>Whether the member at <paramref name="i"/> is held (the walk passes it by).</summary>
    public bool IsHeld(int i) => _held[i];

    /// <summary>Whether <paramref name="c"/> is a member and held, for tests.</summary>
    public bool IsHeld(Component c) => c.ListIndex[_slot] is var i && i >= 0 && _held[i];

    public void Add(Component c)
    {
        if (c.ListIndex[_slot] >= 0) return;
        c.ListIndex[_slot] = _items.Count;
        _items.Add(c);
        _held.Add(false);
    }

    public void Remove(Component c)
    {
        var i = c.ListIndex[_slot];
        if (i < 0) return;
        c.ListIndex[_slot] = -1;
        _items[i] = null;
        _held[i] = false;
        _holes = true; // compacted before the next walk, so mass removal stays linear
    }

    /// <summary>Holds a member in its place (nothing for a component that is not a member).</summary>
    public void Hold(Component c)
    {
        var i = c.ListIndex[_slot];
        if (i >= 0) _held[i] = true;
    }

    /// <summary>Lets a held member be walked again, from its place.</summary>
    public void Release(Component c)
    {
        var i = c.ListIndex[_slot];
        if (i >= 0) _held[i] = false;
    }

    public void BeginWalk()
    {
        if (_walking == 0 && _holes) Compact();
        _walking++;
    }

    public void EndWalk()
    {
        _walking--;
        if (_walking == 0 && _holes) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            c.ListIndex[_slot] = w;
            _held[w] = _held[r];
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _held.RemoveRange(w, _held.Count - w);
        _holes = false;
    }

    public void Clear()
    {
        foreach (var c in _items) if (c is not null) c.ListIndex[_slot] = -1;
        _items.Clear();
        _held.Clear();
        _holes = false;
    }
}
