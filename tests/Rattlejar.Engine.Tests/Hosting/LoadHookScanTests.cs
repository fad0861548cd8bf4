/*
 * Compares two ways of finding load hooks and process resets in an assembly, one by metadata and
 * one by reflection. Describe turns a scan into text, one line per hook and then one per reset, so
 * a string comparison checks both content and order. The fixture types at the end supply methods
 * that must be found and others that must be left out.
 */
using System.Reflection;

namespace Rattlejar.Engine.Tests.Hosting;

/// <summary>The hook scan reads the assembly's metadata instead of loading every type; it must find exactly what
/// the reflection scan finds, in the same order.</summary>
public sealed class LoadHookScanTests
{
    private static string Describe((List<(LoadPhase phase, MethodInfo m)> hooks, List<MethodInfo> resets) scan) =>
        string.Join("\n", scan.hooks.Select(h => $"{h.phase} {h.m.DeclaringType!.FullName}.{h.m.Name}")
            .Concat(scan.resets.Select(m => $"reset {m.DeclaringType!.FullName}.{m.Name}")));

    public static TheoryData<string> Assemblies => new() { "engine", "tests" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_metadata_scan_finds_what_the_reflection_scan_finds(string which)
    {
        var asm = which == "engine" ? typeof(LoadHooks).Assembly : typeof(LoadHookScanTests).Assembly;
        var fast = Describe(LoadHooks.ScanForTest(asm, byMetadata: true));
        Assert.Equal(Describe(LoadHooks.ScanForTest(asm, byMetadata: false)), fast);
        // Two empty scans would also be equal, so the comparison needs at least one hook to mean
        // anything.
        Assert.NotEmpty(fast);
    }

    [Fact]
    public void Only_static_parameterless_non_generic_methods_count_in_type_and_name_order()
    {
        var scan = LoadHooks.ScanForTest(typeof(LoadHookScanTests).Assembly, byMetadata: true);
        var mine = Describe((scan.hooks.Where(h => h.m.DeclaringType!.FullName!.Contains("ScanFixture")).ToList(),
                             scan.resets.Where(m => m.DeclaringType!.FullName!.Contains("ScanFixture")).ToList()));
        var a = typeof(ScanFixtureA).FullName;
        var b = typeof(ScanFixtureA.ScanFixtureB).FullName;
        // Alpha precedes Beta although declared after it, and gives one line for each of its
        // attributes, in the order they are written. WithArgument, Generic, Instance and
        // OnOpenType must not appear.
        Assert.Equal(string.Join("\n",
            $"BeforeSceneLoad {a}.Alpha",
            $"SubsystemRegistration {a}.Alpha",
            $"AfterSceneLoad {a}.Beta",
            $"SubsystemRegistration {b}.Gamma",
            $"reset {a}.Beta"), mine);
    }
}

#pragma warning disable CS8321, IDE0051 // found by the scan, never called
internal static class ScanFixtureA
{
    [LoadHook(LoadPhase.AfterSceneLoad)] [ProcessReset] private static void Beta() { }
    [LoadHook(LoadPhase.BeforeSceneLoad)] [LoadHook(LoadPhase.SubsystemRegistration)] public static void Alpha() { }
    [LoadHook(LoadPhase.BeforeSceneLoad)] private static void WithArgument(int x) { _ = x; }
    [LoadHook(LoadPhase.BeforeSceneLoad)] private static void Generic<T>() { }

    internal sealed class ScanFixtureB
    {
        [LoadHook(LoadPhase.SubsystemRegistration)] private static void Gamma() { }
        [LoadHook(LoadPhase.SubsystemRegistration)] private void Instance() { }
    }
}

/// <summary>
/// Its name also contains "ScanFixture", so the test's filter would let OnOpenType through if a
/// scan returned methods of open generic types.
/// </summary>
internal static class ScanFixtureOpen<T>
{
    [ProcessReset] private static void OnOpenType() { }
}
#pragma warning restore CS8321, IDE0051
