/*
 * Tests RoutineRunner, a shared component that lets code without its own scene object run
 * coroutines. Instance creates the hidden host object on demand and returns the same one until it
 * is destroyed.
 */
using System.Collections;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Lifecycle;

public class RoutineRunnerTests
{
    [Fact]
    public void The_runner_is_a_hidden_persistent_host_made_once_and_remade_after_it_dies()
    {
        using var host = ToolshedHost.Create();
        var runner = RoutineRunner.Instance;
        Assert.Same(runner, RoutineRunner.Instance);
        Assert.Equal("AsyncRoutineRunner", runner.GameObject.Name);
        Assert.Equal(HideFlags.HideAndDontSave, runner.GameObject.HideFlags);
        Assert.Same(SceneManager.PersistentScene, runner.GameObject.Scene);

        EngineObject.Destroy(runner.GameObject);
        // A cached reference is not enough here: Instance has to notice that the old runner is
        // dead and build another.
        var again = RoutineRunner.Instance;
        Assert.NotSame(runner, again);
        Assert.True(again.IsAlive);
    }

    [Fact]
    public void Routines_started_on_it_step_once_a_frame()
    {
        using var host = ToolshedHost.Create();
        var steps = 0;
        IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
        RoutineRunner.Instance.StartCoroutine(Count());
        // StartCoroutine runs the routine up to its first yield at once, so one step is counted
        // before any frame; three frames then make four.
        Assert.Equal(1, steps);
        host.Step(3);
        Assert.Equal(4, steps);
    }
}
