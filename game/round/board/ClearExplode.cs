namespace Rattlejar.Round;

/// <summary>A bursting toy nudges the living board objects around it with timed bumps (<c>Toy._exploder</c>).</summary>
public sealed class ClearExplode : Component
{
    /// <summary>Reach of the nudge, world units.</summary>
    public float radius = 2.6f;

    /// <summary>Offset of a neighbour at the rim of the reach, world units.</summary>
    public float maxOffset = 0.35f;

    /// <summary>Seconds a nudge takes to fade.</summary>
    public float bumpTime = 0.35f;

    public Easing.Ease bumpEase = Easing.Ease.EaseOutQuad;

    /// <summary>Layers whose colliders are nudged.</summary>
    public int affectLayers = Physics2D.AllLayers;

    /// <summary>Colliders in the reach; shared by every instance (main thread only).</summary>
    private static readonly List<Collider2D> clearGroup = new();

    [ProcessReset]
    private static void ResetForNewProcess() => clearGroup.Clear();

    /// <summary>Readies room in the nudge's list for <paramref name="count"/> colliders (a round readies the whole
    /// board's as it starts, so the first nudge reaching the most makes nothing).</summary>
    public static void ReserveReach(int count) => clearGroup.EnsureCapacity(count);

    /// <summary>Bumps every living board object with a collider in the reach, once per collider, away from this point.</summary>
    public void DoBump()
    {
        clearGroup.Clear();
        var origin = Transform.Position;
        if (Physics2D.OverlapCircle(origin.XY(), radius, clearGroup, affectLayers) == 0) return;
        for (var i = 0; i < clearGroup.Count; i++)
        {
            if (!clearGroup[i].GameObject.TryGetComponentInParentWithInterface<IRattlerObject>(out var obj) || obj is null || !obj.IsAlive) continue;
            var bumper = obj.Bumper;
            if (bumper.GetBumpOffsetFromPoint(origin, radius, maxOffset, out var offset)) bumper.AddBump(offset, bumpTime, bumpEase);
        }
        clearGroup.Clear();
    }
}
