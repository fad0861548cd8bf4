using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special with no effect of its own: when its character fires it picks another character of the catalogue at
/// random, shows that character's face (<see cref="headAnchor"/>), and at the moment its animation calls
/// <see cref="FireOtherSpecial"/> fires that character's special as a secondary special through the engine
/// (<see cref="SpecialPowerupController.FireSecondarySpecialAsync"/>), then ends.
/// <para>Candidates, in catalogue order: characters available in rounds, other than the round's own character and its
/// boss, and not in <see cref="bannedSpecials"/>; of those the even positions (0, 2, 4, ...) with
/// <see cref="useEvenSpecials"/>, else the odd ones, so two variants share the catalogue between them.</para>
/// <para>With no candidate nothing is picked or shown, an error says why, and the special ends in its first frame.
/// When the secondary fire fails (the round left play during its intro) the error is logged and the special ends
/// too, rather than standing until the scene goes.</para>
/// </summary>
public sealed class PardonerSpecial : SpecialPowerup
{
    /// <summary>Characters never picked.</summary>
    public List<string> bannedSpecials = new();

    /// <summary>True: the even positions of the candidates; false: the odd ones.</summary>
    public bool useEvenSpecials = true;

    /// <summary>Shows the picked character's face.</summary>
    public UIToyAnchor? headAnchor;

    /// <summary>The picked character; empty when not active.</summary>
    public string mysteryToy = "";

    /// <summary>The candidates of the last pick, after the even or odd cut (for the tests and the log).</summary>
    public readonly List<string> candidates = new();

    /// <summary>The secondary fire has been asked for (an animation event can come only once).</summary>
    public bool HasFired { get; private set; }

    private bool _endInFirstFrame;

    protected override void OnActivated()
    {
        base.OnActivated();
        HasFired = false;
        _endInFirstFrame = false;
        PickMysteryToy();
        if (string.IsNullOrEmpty(mysteryToy)) _endInFirstFrame = true;
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        headAnchor?.ClearToy();
        mysteryToy = "";
    }

    // With nothing to fire, the copy still ends in its first frame rather than on activation, so it stays whole for
    // the frame it was made in (as the bomb special does).
    protected override void OnFrame()
    {
        if (_endInFirstFrame)
        {
            EndPowerupAction();
            return;
        }
        base.OnFrame();
    }

    /// <summary>Fills <see cref="candidates"/> for the current round, picks one of them at random and shows its face
    /// (none picked: the face is cleared).</summary>
    public void PickMysteryToy()
    {
        mysteryToy = "";
        candidates.Clear();
        var round = GameManager.Instance?.CurrentRound?.RoundData;
        var catalogue = ToyData.Instance?.toys;
        if (round is null || catalogue is null) return;
        var position = 0;
        for (var i = 0; i < catalogue.Length; i++)
        {
            var info = catalogue[i];
            if (info is null || !info.availableAsGameToy) continue;
            if (string.Equals(info.id, round.bossToyId, StringComparison.Ordinal) || string.Equals(info.id, round.playerToyId, StringComparison.Ordinal)) continue;
            if (bannedSpecials.Contains(info.id)) continue;
            if ((position % 2 == 0) == useEvenSpecials) candidates.Add(info.id);
            position++;
        }
        Log.Debug("Pardoner candidates: " + candidates.Count);
        try
        {
            mysteryToy = candidates.RandomIListElement();
        }
        catch (ArgumentException e)
        {
            Log.Error("No character for the " + (useEvenSpecials ? "even" : "odd") + " pardoner to call on: " + e.Message);
            mysteryToy = "";
            headAnchor?.ClearToy();
            return;
        }
        headAnchor?.ShowToy(mysteryToy);
    }

    /// <summary>Animation event: fires the picked character's special as a secondary special and ends once it has
    /// blocked its time (or at once when it fails).</summary>
    public async void FireOtherSpecial()
    {
        if (HasFired || HasEnded) return;
        HasFired = true;
        var toy = mysteryToy;
        try
        {
            var engine = GameManager.Instance?.toyPowerups;
            if (string.IsNullOrEmpty(toy) || engine is null) return;
            await engine.FireSecondarySpecialAsync(toy);
        }
        catch (Exception e) { Log.Exception(e); }
        finally { EndPowerupAction(); }
    }
}
