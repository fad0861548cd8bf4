using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Objects;

/// <summary>A component may take itself off the frame's Update walk and come back on it.</summary>
public class PausedUpdateTests
{
    private sealed class Idler : Component
    {
        public int Updates;
        public bool PauseNext;
        protected override void Update()
        {
            Updates++;
            if (PauseNext) { PauseNext = false; PauseUpdate(); }
        }
        public void Resume() => ResumeUpdate();
    }

    [Fact]
    public void A_paused_component_is_skipped_until_resumed_or_enabled_again_and_a_disabled_one_is_not_resumed()
    {
        using var host = new HeadlessHost();
        var idler = new GameObject("Idler").AddComponent<Idler>();
        host.Step(2);
        Assert.Equal(2, idler.Updates);

        idler.PauseNext = true;
        host.Step(3);
        Assert.Equal(3, idler.Updates); // the frame that paused it, then none

        idler.Resume();
        idler.Resume();
        host.Step(2);
        Assert.Equal(5, idler.Updates); // back once, not twice

        idler.PauseNext = true;
        host.Step(2);
        idler.Enabled = false;
        idler.Enabled = true;
        host.Step(1);
        Assert.Equal(7, idler.Updates);

        idler.Enabled = false;
        idler.Resume();
        host.Step(2);
        Assert.Equal(7, idler.Updates);
    }
}
