using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>Plays one sound of the round's table (<see cref="sfx"/>) in the first frame of its object: the cue of a
/// special's template that has no sound of its own at that moment (a toss, a fanfare).</summary>
public sealed class PlaySfxOnStart : Component
{
    /// <summary>The sound's name; empty for none.</summary>
    public string sfx = "";

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(sfx)) RoundServices.PlaySfx(sfx);
    }
}
