namespace Rattlejar.Content.Views;

/// <summary>Small builders of world-space objects shared by the scenes and templates.</summary>
public static class WorldKit
{
    /// <summary>A child object (a root when <paramref name="parent"/> is null) drawing a sprite on a sorting layer.</summary>
    public static SpriteRenderer Sprite(string name, Transform? parent, Sprite? sprite, string layer, int order)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }
}
