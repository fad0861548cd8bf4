/*
 * Compares the two ways LoadHooks can scan an assembly, through metadata and through reflection.
 * Both results are flattened to text, hooks first and resets after, so one string comparison
 * covers the phases, the methods and their order.
 */
using System.Reflection;
using Rattlejar.App.Shell;
using Rattlejar.Engine;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The game's and the toolshed's start-up hooks, found through metadata, are the ones reflection finds.</summary>
public sealed class GameLoadHookScanTests
{
    [Theory]
    [InlineData("game")]
    [InlineData("toolshed")]
    public void The_metadata_scan_finds_every_hook_and_reset_in_order(string which)
    {
        var asm = which == "game" ? typeof(AppManager).Assembly : typeof(Rattlejar.Toolshed.ToolshedAssembly).Assembly;
        static string Describe((List<(LoadPhase phase, MethodInfo m)> hooks, List<MethodInfo> resets) s) =>
            string.Join("\n", s.hooks.Select(h => $"{h.phase} {h.m.DeclaringType!.FullName}.{h.m.Name}")
                .Concat(s.resets.Select(m => $"reset {m.DeclaringType!.FullName}.{m.Name}")));
        var fast = LoadHooks.ScanForTest(asm, byMetadata: true);
        Assert.Equal(Describe(LoadHooks.ScanForTest(asm, byMetadata: false)), Describe(fast));
        // Two empty scans would also be equal, so this shows that something was found.
        Assert.NotEmpty(fast.resets);
    }
}
