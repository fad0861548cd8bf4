using Rattlejar.Economy;
using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session's play of the tutorial round, as a new player's fingers would: at each step it waits for the
/// prompt, saves a screenshot of it ("tutorial-00.png" to "tutorial-10.png") and does what the step asks: a tap, a
/// held connection on the biggest group of the player's toys, a tap on the bomb, connections until fever is over,
/// a tap on the special meter, a press of the fan. A step that fails is simply played again. It ends once the
/// tutorial has turned into a regular round in play (<see cref="RoundToHub"/> then plays that round out through its
/// results to the hub). To keep the session short, fever is made to last 3 seconds and the round's clock is run
/// forward to its end.
/// </summary>
public static class SmokeTutorialSteps
{
    /// <summary>Frames the whole tutorial may take (two minutes at 60 frames a second).</summary>
    private const int MaxFrames = 7200;

    /// <summary>Seconds of fever in the session (a round's fever lasts 20).</summary>
    private const float SmokeFeverTime = 3f;

    public static string ShotName(int step) => $"tutorial-{step:00}.png";

    public static IEnumerator<SmokeStep> Play(DesktopHost host, string outDir)
    {
        var gm = GameManager.Instance;
        var tutorial = gm?.tutorialController;
        if (gm is null || tutorial is null) { yield return SmokeStep.Fail("No tutorial in the game scene"); yield break; }
        for (var i = 0; i < 600 && !tutorial.IsRunning; i++) yield return SmokeStep.Wait(1);
        if (!tutorial.IsRunning) { yield return SmokeStep.Fail("The tutorial's script did not start"); yield break; }
        if (gm.uiController?.feverMeter is { } fever) fever.feverTime = SmokeFeverTime;

        var shot = new bool[TutorialRound.NUM_STEPS];
        var frames = 0;
        while (tutorial.IsRunning && frames < MaxFrames)
        {
            // The step's test has begun: its prompt is up (step 6 hides it after its first connection).
            if (tutorial.Waiting == TutorialRound.Wait.None)
            {
                frames++;
                yield return SmokeStep.Wait(1);
                continue;
            }
            var step = tutorial.curStep;
            if (!shot[step])
            {
                Log.Info($"Smoke tutorial: step {step} prompt");
                // The continue arrow fades in and the first arrows of the cluster come.
                foreach (var s in Each(Frames(30))) yield return s;
                var saved = false;
                host.CaptureNextFrame(Path.Combine(outDir, ShotName(step)), ok => saved = ok);
                foreach (var s in Each(Frames(3))) yield return s;
                if (!saved) { yield return SmokeStep.Fail(ShotName(step) + " was not saved"); yield break; }
                shot[step] = true;
            }
            IEnumerator<SmokeStep> act = tutorial.Waiting switch
            {
                TutorialRound.Wait.Tap => Tap(),
                // The bomb step: the bomb the long connection left is set off (it may reach the rattler's registry a
                // frame after the step begins waiting; a plain connection here would end the step early).
                TutorialRound.Wait.Match when step == 4 => BombWhenThere(gm, tutorial),
                TutorialRound.Wait.Match => Connect(gm, step == 6 ? "" : TutorialRound.PLAYER_TOY),
                TutorialRound.Wait.Special => TapAt(gm.uiController!.specialMeter!.Transform.Position.XY()),
                TutorialRound.Wait.FanOn => Hold(tutorial.fanButton!.Transform.Position.XY(), 30),
                TutorialRound.Wait.SpecialClear when !(gm.toyPowerups?.IsFiringPowerup ?? false) => Tap(),
                _ => Frames(1),
            };
            while (act.MoveNext())
            {
                frames++;
                yield return act.Current;
            }
            foreach (var s in Each(Frames(2))) yield return s;
            frames += 2;
        }
        if (tutorial.IsRunning) { yield return SmokeStep.Fail($"The tutorial did not finish (at step {tutorial.curStep}, waiting for {tutorial.Waiting})"); yield break; }
        for (var i = 0; i < shot.Length; i++)
            if (!shot[i]) { yield return SmokeStep.Fail($"Step {i} of the tutorial never showed its prompt"); yield break; }
        for (var i = 0; i < 600 && !(GameManager.IsInGame && gm.CurrentRound is { IsFTUERound: false }); i++) yield return SmokeStep.Wait(1);
        if (gm.CurrentRound is not { IsFTUERound: false } || !GameManager.IsInGame) { yield return SmokeStep.Fail("The tutorial did not go on into a regular round"); yield break; }
        Log.Info("Smoke tutorial: played through every step into a regular round");
    }

    /// <summary>
    /// The regular round the tutorial led into, played out: its clock is moved to its last moment, the last chance
    /// is declined if offered, level-ups are closed, and the results' Next returns to the hub ("first-hub.png").
    /// </summary>
    public static IEnumerator<SmokeStep> RoundToHub(DesktopHost host, string outDir)
    {
        var gm = GameManager.Instance;
        if (gm?.CurrentRound is not { IsFTUERound: false } round || gm.endSequence is not { } end) { yield return SmokeStep.Fail("No regular round to play out"); yield break; }
        round.ElapsedTime = round.RoundData.time - 0.05f;
        for (var i = 0; i < 3600 && !SmokeKit.HubEntered(); i++)
        {
            RectTransform? press = null;
            if (end.lastChanceScreen is { } offer && offer.animator is { IsAnimatedIn: true })
                press = offer.Transform.Find(Content.Views.EndRoundTemplates.NO_THANKS_BUTTON)?.GameObject.RectTransform;
            else if (LevelUpPopup.Instance is { } popup && popup.animator is { IsAnimatedIn: true })
                press = popup.Transform.Find(Content.Views.EndRoundTemplates.LEVEL_UP_CLOSE)?.GameObject.RectTransform;
            else if (end.resultsUI?.scoreResultsScreen is { HasCompletedScore: true } results && results.nextButton is { ActiveInHierarchy: true } next)
                press = next.RectTransform;
            if (press is null)
            {
                yield return SmokeStep.Wait(1);
                continue;
            }
            var p = RectTransformUtility.ScreenCenter(press);
            Input.QueuePointer(PointerAction.Down, p);
            yield return SmokeStep.Wait(3);
            Input.QueuePointer(PointerAction.Up, p);
            yield return SmokeStep.Wait(20);
        }
        // A new save's first plain entry: the first Bosun letter over the prize machine, passed as a player would.
        foreach (var s in SmokeKit.PassFirstBosunLetter(host, outDir)) yield return s;
        if (Hub.HubManager.Instance is not { screens.couchScreen.animateInOut.IsAnimatedIn: true }) { yield return SmokeStep.Fail("The round after the tutorial did not end in the hub"); yield break; }
        yield return SmokeStep.Wait(20);
        var saved = false;
        host.CaptureNextFrame(Path.Combine(outDir, "first-hub.png"), ok => saved = ok);
        yield return SmokeStep.Wait(5);
        if (!saved) { yield return SmokeStep.Fail("first-hub.png was not saved"); yield break; }
        Log.Info("Smoke tutorial: the round after the tutorial ended through its results in the hub");
    }

    private static IEnumerator<SmokeStep> Frames(int n)
    {
        yield return SmokeStep.Wait(n);
    }

    private static IEnumerable<SmokeStep> Each(IEnumerator<SmokeStep> steps)
    {
        while (steps.MoveNext()) yield return steps.Current;
    }

    /// <summary>A tap on the prompt bubble at the top of the screen, away from the board and the HUD's buttons.</summary>
    private static IEnumerator<SmokeStep> Tap()
    {
        var p = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.9f);
        Input.QueuePointer(PointerAction.Down, p);
        yield return SmokeStep.Wait(3);
        Input.QueuePointer(PointerAction.Up, p);
        yield return SmokeStep.Wait(3);
    }

    private static Vector2 ScreenOf(Vector2 world)
    {
        var cam = Camera.Main;
        if (cam is null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    private static IEnumerator<SmokeStep> TapAt(Vector2 world) => Hold(world, 3);

    private static IEnumerator<SmokeStep> Hold(Vector2 world, int frames)
    {
        var p = ScreenOf(world);
        Input.QueuePointer(PointerAction.Down, p);
        yield return SmokeStep.Wait(frames);
        Input.QueuePointer(PointerAction.Up, p);
        yield return SmokeStep.Wait(3);
    }

    private static IEnumerator<SmokeStep> BombWhenThere(GameManager gm, TutorialRound tutorial)
    {
        for (var i = 0; i < 120 && gm.toyContainer is not { HaveBomb: true }; i++) yield return SmokeStep.Wait(1);
        var tapped = gm.toyContainer is { HaveBomb: true };
        var it = tapped ? TapBomb(gm) : Connect(gm, TutorialRound.PLAYER_TOY);
        while (it.MoveNext()) yield return it.Current;
        // The blast's clear ends the step once its toys are gone, some frames on (more on a busy machine): until then
        // the step still reads as waiting, and acting on it again would spend the next step's connection.
        for (var i = 0; i < 300 && tutorial.curStep == 4; i++) yield return SmokeStep.Wait(1);
    }

    private static IEnumerator<SmokeStep> TapBomb(GameManager gm)
    {
        foreach (var bomb in gm.toyContainer!.AllBombs)
        {
            var it = TapAt(bomb.Position);
            while (it.MoveNext()) yield return it.Current;
            yield break;
        }
    }

    /// <summary>Once the toys rest: presses the biggest group of the kind (any kind for an empty id) and holds until
    /// the connection stops growing, then lets go.</summary>
    private static IEnumerator<SmokeStep> Connect(GameManager gm, string toyId)
    {
        var container = gm.toyContainer!;
        for (var i = 0; i < 180 && !container.allToys.TrueForAll(t => !t.RigidBody.IsAwake); i++) yield return SmokeStep.Wait(1);
        var match = new List<Toy>();
        container.FindBiggestMatch(match, toyId);
        if (match.Count == 0) { yield return SmokeStep.Wait(10); yield break; }
        var p = ScreenOf(match[0].Position);
        Input.QueuePointer(PointerAction.Down, p);
        var turns = gm.turnController!;
        var last = -1;
        for (int i = 0, still = 0; i < 240 && still < 12; i++)
        {
            yield return SmokeStep.Wait(1);
            still = turns.CurrentMatchCount == last && last > 0 ? still + 1 : 0;
            last = turns.CurrentMatchCount;
        }
        Log.Info($"Smoke tutorial: releasing a connection of {turns.CurrentMatchCount} (group {match.Count})");
        Input.QueuePointer(PointerAction.Up, p);
        yield return SmokeStep.Wait(3);
    }
}
