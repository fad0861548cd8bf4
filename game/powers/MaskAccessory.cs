namespace Rattlejar.Powers;

/// <summary>
/// A mask worn by a toy (put on by <see cref="SpecialPowerupAddKumoMask"/>): it sits on the toy's eyes each frame,
/// with their pose, the squash of the toy's bumping sprite, their sorting layer one order above them and their fade,
/// so it bumps, pops and fades with the toy it is on. Allocation-free.
/// </summary>
public sealed class MaskAccessory : Component
{
    /// <summary>The mask's picture.</summary>
    public SpriteRenderer? picture;

    /// <summary>The eyes it covers; set when it is put on.</summary>
    public SpriteRenderer? eyes;

    protected override void OnDisable() => eyes = null;

    protected override void LateUpdate()
    {
        var e = eyes;
        if (e is null || !e.IsAlive || picture is null) return;
        var t = e.Transform;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
        var parent = t.Parent;
        if (parent is not null) Transform.LocalScale = parent.LocalScale;
        if (!ReferenceEquals(picture.SortingLayerName, e.SortingLayerName)) picture.SortingLayerName = e.SortingLayerName;
        picture.SortingOrder = e.SortingOrder + 1;
        var a = e.Color.a;
        if (picture.Color.a != a) picture.Color = picture.Color.WithAlpha(a);
    }
}
