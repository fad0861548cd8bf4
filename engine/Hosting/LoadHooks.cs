using System.Reflection;

namespace Rattlejar.Engine;

/// <summary>The three load-time phases of start-up.</summary>
public enum LoadPhase
{
    /// <summary>First, before any scene: subsystems reset their static state.</summary>
    SubsystemRegistration = 0,
    /// <summary>Just before the first scene loads.</summary>
    BeforeSceneLoad = 1,
    /// <summary>After the objects of the first scene have woken and before they start.</summary>
    AfterSceneLoad = 2,
}

/// <summary>Marks a static method without arguments to run at a load-time phase.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class LoadHookAttribute : Attribute
{
    public LoadHookAttribute(LoadPhase phase) => Phase = phase;
    public LoadPhase Phase { get; }
}

/// <summary>
/// Marks a static method without arguments that puts its class's static state back to what a fresh process has.
/// The hosts run these before start-up, so each headless test starts as a new process would.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ProcessResetAttribute : Attribute { }

/// <summary>Finds and runs the hook methods of the given assemblies (in assembly, type and method-name order).</summary>
public static class LoadHooks
{
    private static readonly Dictionary<Assembly, (List<(LoadPhase phase, MethodInfo m)> hooks, List<MethodInfo> resets)> Cache = new();

    private static (List<(LoadPhase phase, MethodInfo m)> hooks, List<MethodInfo> resets) Scan(Assembly asm)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(asm, out var found)) return found;
            var hooks = new List<(LoadPhase, MethodInfo)>();
            var resets = new List<MethodInfo>();
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                             .OrderBy(m => m.Name, StringComparer.Ordinal))
                {
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters) continue;
                    foreach (var a in m.GetCustomAttributes<LoadHookAttribute>()) hooks.Add((a.Phase, m));
                    if (m.GetCustomAttribute<ProcessResetAttribute>() is not null) resets.Add(m);
                }
            found = (hooks, resets);
            Cache[asm] = found;
            return found;
        }
    }

    public static void RunPhase(IEnumerable<Assembly> assemblies, LoadPhase phase)
    {
        foreach (var asm in assemblies)
            foreach (var (p, m) in Scan(asm).hooks)
                if (p == phase) Invoke(m);
    }

    public static void RunProcessResets(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies)
            foreach (var m in Scan(asm).resets) Invoke(m);
    }

    private static void Invoke(MethodInfo m)
    {
        try { m.Invoke(null, null); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
    }
}
