using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

/// <summary>
/// A round (regular, or the tutorial) in play with the special engine and meter at hand, and every sound the round
/// asks for recorded by name.
/// </summary>
public sealed class SpecialRound : IDisposable
{
    public const string Barton = "Neonrun_Barton";

    public readonly RoundHost Rh;
    public readonly List<string> Sounds = new();

    /// <summary>With <paramref name="player"/>, a regular round of that character (its kind in the first slot, as a
    /// character's own round always holds it).</summary>
    public SpecialRound(bool tutorial = false, float roundTime = 600f, int seed = 12345, string? player = null)
    {
        Rh = new RoundHost(seed);
        RoundServices.PlaySfx = Sounds.Add;
        if (tutorial) Rh.StartFtuePlaying();
        else
        {
            var round = RoundHost.PlainRound(time: roundTime);
            if (player is not null)
            {
                round.playerToyId = player;
                if (!round.toys.Contains(player)) round.toys[0] = player;
            }
            Rh.StartRoundPlaying(round);
        }
    }

    public HeadlessHost Host => Rh.Host;
    public GameManager Gm => Rh.Gm;
    public SpecialMeter Meter => Gm.uiController!.specialMeter!;
    public SpecialPowerupController Engine => Gm.toyPowerups!;
    public GameRound Round => Gm.CurrentRound!;

    /// <summary>The world point of the meter's track (what a player taps).</summary>
    public Vector2 TrackPoint => Meter.Transform.Position.XY() + Rattlejar.Content.Views.SpecialViews.TrackCentre;

    /// <summary>A press and release on the meter's track, then one frame.</summary>
    public void TapTrack()
    {
        Host.PointerDownWorld(TrackPoint);
        Host.PointerUpWorld(TrackPoint);
        Host.Step(1);
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of wall clock have passed since <paramref name="since"/>.</summary>
    public void StepUntilWall(double since, double seconds)
    {
        while (WallClock.Now - since < seconds - 1e-6) Host.Step(1);
    }

    public int Count(string sound) => Sounds.Count(s => s == sound);

    public void Dispose() => Rh.Dispose();
}
