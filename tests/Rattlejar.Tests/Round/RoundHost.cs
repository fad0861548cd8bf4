using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>
/// A headless host with the game's content and the game scene loaded on its own, a log capture, and shortcuts to the
/// round runner and the board. The hooks the round calls in other features are left at their neutral defaults.
/// </summary>
public sealed class RoundHost : IDisposable
{
    public RoundHost(int seed = 12345, bool loadGame = true)
    {
        var options = GameSetup.CreateOptions();
        options.Seed = seed;
        Host = new HeadlessHost(options);
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
        Log = Engine.Log.Capture();
        if (loadGame) LoadGame();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }

    public GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("No round runner");
    public ToyContainer Container => Gm.toyContainer!;
    public ToySpawner Spawner => Gm.toySpawner!;

    public void LoadGame()
    {
        var op = (SceneOperation)SceneManager.LoadSceneAsync(RoundExits.GAME_SCENE_NAME);
        if (op.Scene is not null) SceneManager.SetActiveScene(op.Scene);
    }

    /// <summary>The tutorial round, stepped until its intro has ended (its script then waits at its first prompt, on
    /// an empty rattler), with the rattler filled by the test.</summary>
    public void StartFtuePlaying()
    {
        Gm.StartFtue();
        if (!Host.StepUntil(() => GameManager.IsInGame, 600)) throw new InvalidOperationException("The tutorial round did not start");
        Spawner.FillContainer();
        if (Container.NumToys != Container.TargetNumToys) throw new InvalidOperationException("The tutorial's rattler did not fill");
    }

    /// <summary>A regular round of the tutorial's kinds, stepped into play (the intro fills the rattler).</summary>
    public void StartRoundPlaying(RoundData? round = null)
    {
        round ??= PlainRound();
        Gm.StartGame(round);
        if (!Host.StepUntil(() => GameManager.IsInGame, 600)) throw new InvalidOperationException("The round did not start");
    }

    public static RoundData PlainRound(RoundData.RoundType type = RoundData.RoundType.Plain, float time = 60f)
    {
        var r = RoundData.FtueRound;
        r.roundType = type;
        r.time = time;
        if (type == RoundData.RoundType.Boss) r.bossToyId = r.toys[1];
        return r;
    }

    /// <summary>Steps until every toy is asleep (at most <paramref name="maxSeconds"/>).</summary>
    public bool SettleBoard(float maxSeconds = 20f)
    {
        // New toys have no body until the next step; give the fill a second to fall in first.
        Host.Step(60);
        return Host.StepUntil(() => Container.allToys.TrueForAll(t => !t.RigidBody.IsAwake), (int)(maxSeconds * 60));
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
