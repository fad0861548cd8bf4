using System.Reflection;

namespace Rattlejar.Engine;

/// <summary>
/// Calls an operation by name on the components of an object, as animation events and timeline signals do: every
/// component of the game's (the engine's own components are not searched) that has an instance method of that name,
/// public or not, taking nothing or one string, int or float, is called in attach order. With overloads, the one taking
/// the argument's own type wins, then the one taking nothing. An exception in one receiver is logged and the others
/// are still called. A name that finds no receiver is reported once per owner (animator or timeline player) and name.
/// <para>Receivers are looked up once per object and name (again only when the object's components change) and called
/// through bound delegates, so repeated calls allocate nothing.</para>
/// </summary>
internal sealed class OperationCaller
{
    private static readonly Dictionary<(Type type, string name), MethodInfo[]> Candidates = new();
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    private readonly string _what;
    private readonly Dictionary<(GameObject go, string name, OperationArgKind kind), Entry> _cache = new();
    private HashSet<string>? _reported;

    /// <param name="what">What calls, for the error line ("Animation event", "Timeline signal").</param>
    public OperationCaller(string what) => _what = what;

    private sealed class Entry
    {
        public int Signature;
        public Invoker[] Invokers = Array.Empty<Invoker>();
    }

    private struct Invoker
    {
        public Delegate? Fast;
        public MethodInfo Method;
        public Component Target;
        public OperationArgKind Param;
    }

    public void Call(GameObject receiver, string name, in OperationArgs args, string source)
    {
        if (!receiver.IsAlive) return;
        var key = (receiver, name, args.Kind);
        var signature = Signature(receiver);
        if (!_cache.TryGetValue(key, out var entry))
        {
            entry = new Entry { Signature = signature ^ 1 };
            _cache[key] = entry;
        }
        if (entry.Signature != signature)
        {
            entry.Invokers = Resolve(receiver, name, args.Kind);
            entry.Signature = signature;
        }
        var invokers = entry.Invokers;
        if (invokers.Length == 0)
        {
            _reported ??= new HashSet<string>(StringComparer.Ordinal);
            if (_reported.Add(name))
                Log.Error($"{_what} '{name}' of '{source}' found no receiver on '{receiver.Name}'");
            return;
        }
        for (var i = 0; i < invokers.Length; i++)
        {
            ref readonly var inv = ref invokers[i];
            if (!inv.Target.IsAlive) continue;
            try { Invoke(inv, args); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void Invoke(in Invoker inv, in OperationArgs args)
    {
        switch (inv.Fast)
        {
            case Action a: a(); return;
            case Action<string> s: s(args.String ?? ""); return;
            case Action<int> n: n(args.Int); return;
            case Action<float> f: f(args.Float); return;
        }
        // Methods that return something are called the slow way.
        object?[]? list = inv.Param switch
        {
            OperationArgKind.String => new object?[] { args.String ?? "" },
            OperationArgKind.Int => new object?[] { args.Int },
            OperationArgKind.Float => new object?[] { args.Float },
            _ => null,
        };
        inv.Method.Invoke(inv.Target, list);
    }

    /// <summary>Changes whenever components are added to or removed from the object.</summary>
    private static int Signature(GameObject go)
    {
        var comps = go.Components;
        var h = comps.Count;
        for (var i = 0; i < comps.Count; i++) h = h * 31 + comps[i].InstanceId;
        return h;
    }

    private static Invoker[] Resolve(GameObject go, string name, OperationArgKind kind)
    {
        List<Invoker>? found = null;
        foreach (var c in go.Components)
        {
            if (c.DestroyedFlag) continue;
            var type = c.GetType();
            if (type.Assembly == EngineAssembly) continue;
            var method = Choose(CandidatesOf(type, name), kind);
            if (method is null) continue;
            var param = ParamKind(method);
            (found ??= new List<Invoker>()).Add(new Invoker { Method = method, Target = c, Param = param, Fast = Bind(method, c, param) });
        }
        return found?.ToArray() ?? Array.Empty<Invoker>();
    }

    private static Delegate? Bind(MethodInfo m, Component target, OperationArgKind param)
    {
        if (m.ReturnType != typeof(void)) return null;
        Type t = param switch
        {
            OperationArgKind.String => typeof(Action<string>),
            OperationArgKind.Int => typeof(Action<int>),
            OperationArgKind.Float => typeof(Action<float>),
            _ => typeof(Action),
        };
        try { return m.CreateDelegate(t, target); }
        catch (ArgumentException) { return null; }
    }

    private static MethodInfo? Choose(MethodInfo[] candidates, OperationArgKind kind)
    {
        if (candidates.Length == 0) return null;
        MethodInfo? none = null, other = null;
        foreach (var m in candidates)
        {
            var p = ParamKind(m);
            if (p == kind) return m;
            if (p == OperationArgKind.None) none ??= m;
            else other ??= m;
        }
        return none ?? other;
    }

    private static OperationArgKind ParamKind(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return OperationArgKind.None;
        var t = ps[0].ParameterType;
        if (t == typeof(string)) return OperationArgKind.String;
        if (t == typeof(int)) return OperationArgKind.Int;
        return OperationArgKind.Float;
    }

    /// <summary>Instance methods of that name on the type and its bases (most derived first) that take nothing or one
    /// string, int or float.</summary>
    private static MethodInfo[] CandidatesOf(Type type, string name)
    {
        lock (Candidates)
        {
            if (Candidates.TryGetValue((type, name), out var found)) return found;
            var list = new List<MethodInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.ContainsGenericParameters) continue;
                    var ps = m.GetParameters();
                    if (ps.Length > 1) continue;
                    if (ps.Length == 1)
                    {
                        var pt = ps[0].ParameterType;
                        if (pt != typeof(string) && pt != typeof(int) && pt != typeof(float)) continue;
                    }
                    // An override found lower down is the same operation.
                    if (list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                    list.Add(m);
                }
            }
            found = list.ToArray();
            Candidates[(type, name)] = found;
            return found;
        }
    }
}
