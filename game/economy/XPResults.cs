using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// The results screen's row of the round's other characters (every toy kind of the round but the player's and the
/// boss's): each slot a face (<see cref="toyAnchors"/>) over its level bar (<see cref="xpMeters"/>), parallel arrays
/// with at least as many slots as ids are passed. Slots past those ids are hidden.
/// </summary>
public sealed class XPResults : Component
{
    public const string NO_CONNECTION_SFX = "noConnection";

    public UIToyAnchor[] toyAnchors = Array.Empty<UIToyAnchor>();
    public ToyXPMeter[] xpMeters = Array.Empty<ToyXPMeter>();

    /// <summary>Faces of the ids in order, owned ones with their bar before the round's experience, others locked.</summary>
    public void Init(IReadOnlyList<string> toys)
    {
        var n = Math.Min(toys.Count, Math.Min(toyAnchors.Length, xpMeters.Length));
        if (toys.Count > n) Log.Error("The results row has fewer slots than the round has other characters");
        for (var i = 0; i < n; i++)
        {
            toyAnchors[i].GameObject.SetActive(true);
            toyAnchors[i].ShowToy(toys[i]);
            toyAnchors[i].SetEyes(ToyEyes.Idle);
            var progress = PlayerCharactersController.CharactersState.GetProgressForToy(toys[i]);
            xpMeters[i].GameObject.SetActive(true);
            if (progress is not null) xpMeters[i].ShowXPProgress(progress, GameEndSequence.XP_TO_REWARD);
            else xpMeters[i].ShowLocked();
        }
        for (var i = n; i < toyAnchors.Length; i++) toyAnchors[i].GameObject.SetActive(false);
        for (var i = n; i < xpMeters.Length; i++) xpMeters[i].GameObject.SetActive(false);
    }

    /// <summary>An owned character beams and its bar fills; one not owned looks worried and its bar shakes.</summary>
    public void AnimateXpGain(int toyIdx, PlayerCharactersController.ToyProgress? progress)
    {
        if (toyIdx < 0 || toyIdx >= toyAnchors.Length || toyIdx >= xpMeters.Length) return;
        if (progress is not null)
        {
            toyAnchors[toyIdx].SetEyes(ToyEyes.Match);
            xpMeters[toyIdx].AnimateToActualProgress(progress);
        }
        else
        {
            toyAnchors[toyIdx].SetEyes(ToyEyes.Worried);
            Tweens.ShakePosition(xpMeters[toyIdx].Transform, 0.4f, new Vector3(15f, 0f, 0f));
            RoundServices.PlaySfx(NO_CONNECTION_SFX);
        }
    }

    public void AnimateToProgressFromZeroXP(int toyIdx, PlayerCharactersController.ToyProgress progress)
    {
        if (toyIdx < 0 || toyIdx >= xpMeters.Length) return;
        xpMeters[toyIdx].AnimateToProgressFromZeroXP(progress);
    }
}
