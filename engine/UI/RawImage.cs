using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>A texture drawn into its rect through a uv rect (normalised, origin bottom-left of the texture; the
/// default (0, 0, 1, 1) is the whole texture). Its preferred layout size is the part of the texture it shows.</summary>
public class RawImage : Graphic, ILayoutElement
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetAllDirty(); } }

    public Rect UvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetAllDirty(); } }

    public override Texture? MainTexture => _texture;

    protected override void OnPopulateMesh(List<DrawVertex> vertices, List<int> indices)
    {
        var r = RectTransform.Rect;
        // Draw coordinates run down from the texture's top; the uv rect's run up from its bottom.
        var uvMin = new Vector2(_uvRect.xMin, 1f - _uvRect.yMin);
        var uvMax = new Vector2(_uvRect.xMax, 1f - _uvRect.yMax);
        AddQuad(vertices, indices, r.Min, r.Max, uvMin, uvMax, Color);
    }

    public void SetNativeSize()
    {
        if (_texture is null) return;
        RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _texture.Width * _uvRect.width);
        RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _texture.Height * _uvRect.height);
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0f;
    public virtual float PreferredWidth => _texture is null ? 0f : _texture.Width * MathF.Abs(_uvRect.width);
    public virtual float FlexibleWidth => -1f;
    public virtual float MinHeight => 0f;
    public virtual float PreferredHeight => _texture is null ? 0f : _texture.Height * MathF.Abs(_uvRect.height);
    public virtual float FlexibleHeight => -1f;
    public virtual int LayoutPriority => 0;
}
