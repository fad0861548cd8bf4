using System.Numerics;

namespace Rattlejar.LiveOps;

/// <summary>
/// The scratcher: the coin that follows the finger over a square. Every frame while it is shown it rubs its cover at
/// its own screen position and lets fly one crumb when that took something off.
/// </summary>
public sealed class ScratchObject : Component
{
    public ParticleSystem? scratchParticles;
    public ScratchEffect? scratchZone;

    /// <summary>How many stamps changed the cover since it was shown (tests read it).</summary>
    public int Crumbs { get; private set; }

    protected override void OnEnable() => Crumbs = 0;

    /// <summary>Moves the scratcher to a screen point (its own depth kept).</summary>
    public void SetScreenPos(Vector2 screenPos)
    {
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(screenPos, z);
    }

    /// <summary>Its screen position (a screen overlay's world point).</summary>
    public Vector2 ScreenPos => new(Transform.Position.X, Transform.Position.Y);

    protected override void Update()
    {
        if (scratchZone is null || !scratchZone.AddScratch(ScreenPos)) return;
        Crumbs++;
        scratchParticles?.Emit(1);
    }
}
