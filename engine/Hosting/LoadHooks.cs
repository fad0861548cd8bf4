using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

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
            found = Collect(MarkedMethods(asm) ?? StaticMethodsByReflection(asm));
            Cache[asm] = found;
            return found;
        }
    }

    /// <summary>The hooks and resets among <paramref name="methods"/>, in type and method-name order.</summary>
    private static (List<(LoadPhase phase, MethodInfo m)> hooks, List<MethodInfo> resets) Collect(List<MethodInfo> methods)
    {
        methods.Sort(static (a, b) =>
        {
            var byType = string.CompareOrdinal(a.DeclaringType?.FullName, b.DeclaringType?.FullName);
            if (byType != 0) return byType;
            var byName = string.CompareOrdinal(a.Name, b.Name);
            return byName != 0 ? byName : a.MetadataToken.CompareTo(b.MetadataToken);
        });
        var hooks = new List<(LoadPhase, MethodInfo)>();
        var resets = new List<MethodInfo>();
        foreach (var m in methods)
        {
            if (!m.IsStatic || m.GetParameters().Length != 0 || m.ContainsGenericParameters) continue;
            foreach (var a in m.GetCustomAttributes<LoadHookAttribute>()) hooks.Add((a.Phase, m));
            if (m.GetCustomAttribute<ProcessResetAttribute>() is not null) resets.Add(m);
        }
        return (hooks, resets);
    }

    /// <summary>Every static method of every type of <paramref name="asm"/>: the slow way, which loads each type.</summary>
    private static List<MethodInfo> StaticMethodsByReflection(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        var methods = new List<MethodInfo>();
        foreach (var t in types)
            methods.AddRange(t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return methods;
    }

    /// <summary>
    /// The methods of <paramref name="asm"/> that carry an attribute named like one of the two hook attributes, read
    /// from the assembly's metadata so that no other type is loaded (a start-up of the game spent most of a tenth of a
    /// second loading every type to look at its methods). The name only picks the candidates; <see cref="Collect"/>
    /// checks the real attributes. Null where the metadata can't be read (the caller falls back to reflection).
    /// </summary>
    private static unsafe List<MethodInfo>? MarkedMethods(Assembly asm)
    {
        if (asm.IsDynamic || !asm.TryGetRawMetadata(out var blob, out var length)) return null;
        try
        {
            var md = new MetadataReader(blob, length);
            var methods = new List<MethodInfo>();
            var seen = new HashSet<int>();
            foreach (var h in md.CustomAttributes)
            {
                var attribute = md.GetCustomAttribute(h);
                if (attribute.Parent.Kind != HandleKind.MethodDefinition || !NamesHookAttribute(md, attribute.Constructor)) continue;
                var token = MetadataTokens.GetToken(attribute.Parent);
                if (seen.Add(token) && asm.ManifestModule.ResolveMethod(token) is MethodInfo m) methods.Add(m);
            }
            return methods;
        }
        catch (Exception e) when (e is BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }

    private static bool NamesHookAttribute(MetadataReader md, EntityHandle constructor)
    {
        StringHandle ns, name;
        if (constructor.Kind == HandleKind.MethodDefinition)
        {
            var type = md.GetTypeDefinition(md.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
            (ns, name) = (type.Namespace, type.Name);
        }
        else if (constructor.Kind == HandleKind.MemberReference)
        {
            var parent = md.GetMemberReference((MemberReferenceHandle)constructor).Parent;
            if (parent.Kind != HandleKind.TypeReference) return false;
            var type = md.GetTypeReference((TypeReferenceHandle)parent);
            (ns, name) = (type.Namespace, type.Name);
        }
        else return false;
        return md.StringComparer.Equals(ns, HookNamespace)
               && (md.StringComparer.Equals(name, nameof(LoadHookAttribute)) || md.StringComparer.Equals(name, nameof(ProcessResetAttribute)));
    }

    private static readonly string HookNamespace = typeof(LoadHookAttribute).Namespace!;

    /// <summary>The hooks and resets of <paramref name="asm"/> found the slow way (every type loaded) and the fast
    /// way (metadata), for the test that holds them equal.</summary>
    internal static (List<(LoadPhase phase, MethodInfo m)> hooks, List<MethodInfo> resets) ScanForTest(Assembly asm, bool byMetadata) =>
        Collect(byMetadata ? MarkedMethods(asm) ?? throw new InvalidOperationException("No metadata") : StaticMethodsByReflection(asm));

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
