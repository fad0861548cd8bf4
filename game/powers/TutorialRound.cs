using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// The scripted first round (<c>GameManager.tutorialController</c>). Until its script exists this stands in for it:
/// once the tutorial round is in play it keeps the rattler filled (the tutorial round is never refilled by matches),
/// so the round plays as a free round of the tutorial's five kinds without a clock.
/// </summary>
public sealed class TutorialRound : Component
{
    /// <summary>Shows the tutorial (the stand-in has nothing to show) and starts following the round.</summary>
    public void StartTutorialRound()
    {
        GameObject.SetActive(true);
        Enabled = true;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || !GameManager.IsInGame || gm.CurrentRound is not { IsFTUERound: true }) return;
        var container = gm.toyContainer;
        if (container is not null && gm.toySpawner is not null && container.NumToys < container.TargetNumToys)
            gm.toySpawner.FillContainer();
    }
}
