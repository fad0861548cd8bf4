using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

/// <summary>
/// The game scene on its own with the tutorial round started, and a player's hands: taps, held connections of a
/// chosen length, a bomb tap, the fan. Waits step the virtual clocks frame by frame.
/// </summary>
public sealed class TutorialHost : IDisposable
{
    public readonly RoundHost Rh;
    public readonly List<int> StepsStarted = new();
    public readonly List<GameManager.PostGameScreen> HubReturns = new();

    public TutorialHost(int seed = 12345, bool completedBefore = false)
    {
        Rh = new RoundHost(seed);
        Rattlejar.App.Save.PlayerProgressController.LoadPlayerProgress();
        if (completedBefore) FtueController.MarkGameTutorialCompleted();
        RoundExits.ReturnToHubFromGame = HubReturns.Add;
        Tutorial.StepStarted += StepsStarted.Add;
        Gm.StartFtue();
    }

    public HeadlessHost Host => Rh.Host;
    public GameManager Gm => Rh.Gm;
    public TutorialRound Tutorial => Gm.tutorialController!;
    public FtueTextBubble Bubble => Tutorial.promptText!;
    public TutorialArrows Arrows => Tutorial.arrows!;
    public ToyContainer Container => Rh.Container;
    public GameTurnController Turns => Gm.turnController!;
    public FeverMeter Fever => Gm.uiController!.feverMeter!;

    /// <summary>The step's prompt stands shown and the script waits for the step's test.</summary>
    public bool PromptShown(int step) =>
        Tutorial.curStep == step && Bubble.isShowing && Bubble.Transform.LocalScale.X > 0.999f && Tutorial.Waiting != TutorialRound.Wait.None;

    /// <summary>Steps until the step's prompt is up (and the spawned toys have landed); fails the test otherwise.</summary>
    public void WaitForPrompt(int step, int maxSeconds = 20)
    {
        Assert.True(Host.StepUntil(() => PromptShown(step), maxSeconds * 60), $"The prompt of step {step} never showed (at step {Tutorial.curStep}, term '{Bubble.ShownTerm}')");
    }

    /// <summary>Steps until the board's toys are at rest.</summary>
    public void Settle() =>
        Host.StepUntil(() => Container.allToys.TrueForAll(t => !t.RigidBody.IsAwake), 20 * 60);

    /// <summary>A tap high on the screen, clear of the pause menu's buttons (down and up in one frame), then one frame.</summary>
    public void Tap()
    {
        Host.Tap(new Vector2(Screen.Width * 0.2f, Screen.Height * 0.88f));
        Host.Step(1);
    }

    /// <summary>Presses the first toy of the biggest group of <paramref name="id"/> and holds until the connection
    /// has <paramref name="size"/> toys (or stops growing), then releases; returns the size released.</summary>
    public int Connect(string id, int size)
    {
        Settle();
        var match = new List<Toy>();
        Container.FindBiggestMatch(match, id);
        Assert.True(match.Count >= Math.Min(size, 3), $"No group of {id} to connect (biggest {match.Count})");
        var root = match[0];
        Host.PointerDownWorld(root.Position);
        var last = -1;
        var still = 0;
        for (var i = 0; i < 600 && Turns.CurrentMatchCount < size; i++)
        {
            Host.Step(1);
            still = Turns.CurrentMatchCount == last ? still + 1 : 0;
            last = Turns.CurrentMatchCount;
            if (still > 30) break;
        }
        var held = Turns.CurrentMatchCount;
        Host.PointerUpWorld(root.Position);
        Host.Step(1);
        return held;
    }

    /// <summary>Taps the first bomb on the board.</summary>
    public void TapBomb()
    {
        var bomb = Container.AllBombs.First();
        Host.PointerDownWorld(bomb.Position);
        Host.Step(2);
        Host.PointerUpWorld(bomb.Position);
        Host.Step(1);
    }

    public void PressFan(int frames)
    {
        var at = HeadlessHost.WorldToScreen(Tutorial.fanButton!.Transform.Position.XY());
        Host.PointerDown(at);
        Host.Step(frames);
        Host.PointerUp(at);
        Host.Step(1);
    }

    public void Dispose() => Rh.Dispose();
}
