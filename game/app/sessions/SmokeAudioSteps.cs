using System.Globalization;
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.Engine.Desktop;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the sound: it listens to the title screen's music, switches the music off, starts a round
/// and sets off its effects (a bomb going off, a connection cleared with its pops, the fan), switches the sound
/// effects off and does the same again, then switches the music back on. Each phase is logged as
/// "Smoke audio: mark NAME SECONDS" (with "stall" where two frames of the title take 50 ms), the seconds counted from the opening of the sound device, so that a recording of
/// the device's output can be cut into the phases (music, silence, effects, silence, music).
/// </summary>
public static class SmokeAudioSteps
{
    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        if (!AudioDevice.Available) { yield return SmokeStep.Fail("No sound device"); yield break; }
        GameSettings.Music = true;
        GameSettings.Sfx = true;
        for (var i = 0; i < 600 && !(AppManager.Instance.Exists() && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME && !AppManager.Instance!.IsTransitioning); i++)
            yield return SmokeStep.Wait(1);
        if (!AppManager.Instance.Exists()) { yield return SmokeStep.Fail("The title screen did not load"); yield break; }
        for (var i = 0; i < 600 && !(MusicController.Instance?.loopSource?.IsPlaying ?? false); i++) yield return SmokeStep.Wait(1);
        if (!(MusicController.Instance?.loopSource?.IsPlaying ?? false)) { yield return SmokeStep.Fail("The title music did not start"); yield break; }

        Mark("title");
        AudioDevice.ResetPumpInterval();
        yield return Seconds(0.7);
        // Two frames of 50 ms (a hitch of the game thread): the sound queued ahead carries over them.
        Mark("stall");
        StallGameThread();
        yield return SmokeStep.Wait(10);
        StallGameThread();
        yield return Seconds(0.6);
        Log.Info("Smoke audio: longest pump interval " + AudioDevice.LongestPumpIntervalMs.ToString("0.0", CultureInfo.InvariantCulture)
            + " ms, queue " + AudioDevice.QueuedMs.ToString("0.0", CultureInfo.InvariantCulture) + " ms");
        GameSettings.Music = false;
        Mark("music_off");
        yield return Seconds(0.8);

        // A regular round (the tutorial starts on an empty rattler and is the first-path session's).
        AppManager.Instance!.LoadGameFromHub(Rattlejar.Round.RoundData.CreateRandomRound(""));
        for (var i = 0; i < 900 && !RoundIsFull(); i++) yield return SmokeStep.Wait(1);
        if (!RoundIsFull()) { yield return SmokeStep.Fail("The round did not start with a full rattler"); yield break; }
        yield return Seconds(0.3);
        Mark("round_quiet");
        yield return Seconds(0.6);

        Mark("effects");
        var effects = Effects();
        while (effects.MoveNext()) yield return effects.Current;
        yield return Seconds(0.3);

        GameSettings.Sfx = false;
        yield return Seconds(1.2);
        Mark("sfx_off");
        effects = Effects();
        while (effects.MoveNext()) yield return effects.Current;
        yield return Seconds(0.3);

        GameSettings.Music = true;
        Mark("round_music");
        yield return Seconds(1.2);
        Mark("end");
        Log.Info("Smoke audio: done, " + AudioMixer.StolenVoices + " voices taken over");
    }

    /// <summary>Blocks the game thread for 50 ms of real time: the hitch the sound must carry over.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The session stalls the game thread on purpose, to hear that the queued sound carries over a hitch")]
    private static void StallGameThread() => Thread.Sleep(50);

    private static void Mark(string name) =>
        Log.Info("Smoke audio: mark " + name + " " + AudioDevice.SecondsOpen.ToString("0.000", CultureInfo.InvariantCulture));

    private static SmokeStep Seconds(double s) => SmokeStep.Wait((int)Math.Round(s * 60));

    /// <summary>About 1.2 s of the round's own sounds: a bomb, a connection held and cleared, the fan.</summary>
    private static IEnumerator<SmokeStep> Effects()
    {
        var gm = GameManager.Instance!;
        var container = gm.toyContainer!;
        var bomb = gm.toySpawner!.SpawnBomb(Powerup.BombType.Score, new Vector3(container.Transform.Position.X, container.Transform.Position.Y + 2f, 0f));
        yield return SmokeStep.Wait(12);
        bomb?.FirePowerup(0f);
        yield return SmokeStep.Wait(20);

        var match = new List<Toy>();
        container.FindBiggestMatch(match, "");
        if (match.Count > 0 && Camera.Main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(new Vector3(match[0].Position, 0f));
            var at = new Vector2(screen.X, screen.Y);
            Input.QueuePointer(PointerAction.Down, at);
            yield return SmokeStep.Wait(20);
            Input.QueuePointer(PointerAction.Up, at);
        }
        yield return SmokeStep.Wait(20);
        RoundServices.StartLoop(FanButton._FAN_SFX);
        yield return SmokeStep.Wait(20);
        RoundServices.StopLoop(FanButton._FAN_SFX);
    }

    private static bool RoundIsFull()
    {
        var gm = GameManager.Instance;
        return GameManager.IsInGame && gm?.toyContainer is { } c && c.NumToys >= c.TargetNumToys;
    }
}
