namespace Rattlejar.Engine;

/// <summary>Which drawing of the world pass a renderer takes: its own for sprites and texts, else the renderer's
/// <see cref="Renderer.DrawCustom"/>.</summary>
internal enum RendererKind : byte { Custom = 0, Sprite = 1, Text = 2 }

/// <summary>Base of world-space drawables: drawn by sorting layer, then order in layer, then registration order.</summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = "Default";
    private int _sortingLayerIndex;
    private int _sortingOrder;
    private Color _color = Color.White;

    internal long Sequence;

    /// <summary>Which drawing the world pass gives this renderer (read instead of testing its type each frame).</summary>
    internal readonly RendererKind Kind;

    /// <summary>Something the drawn picture is worked out from changed since the world pass last worked it out
    /// (whether the tint shows at all, here; a sprite renderer's sprite, flips, draw mode and size): the pass works it
    /// out afresh.</summary>
    internal bool DrawStateChanged = true;

    protected Renderer() : this(RendererKind.Custom) { }

    private protected Renderer(RendererKind kind) => Kind = kind;

    /// <summary>The draw position of <see cref="SortingLayerName"/>; a change re-sorts the draw order.</summary>
    internal int SortingLayerIndex
    {
        get => _sortingLayerIndex;
        set
        {
            if (_sortingLayerIndex == value) return;
            _sortingLayerIndex = value;
            RenderRegistry.OrderChanged();
        }
    }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value; SortingLayerIndex = SortingLayers.IndexOf(value); }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            RenderRegistry.OrderChanged();
        }
    }

    /// <summary>Tint multiplied into what is drawn.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            // Only whether it shows at all is part of a kept picture: the tint itself is read as each frame draws.
            if ((value.a <= 0f) != (_color.a <= 0f)) DrawStateChanged = true;
            _color = value;
        }
    }

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void OnEnable()
    {
        SortingLayerIndex = SortingLayers.IndexOf(_sortingLayerName);
        RenderRegistry.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>Draws a kind of renderer the world pass has no drawing of its own for (particles, lines), in draw order.
    /// Called on the main thread after the frame; must not allocate.</summary>
    protected internal virtual void DrawCustom(IDrawContext ctx, in WorldToScreen view) { }
}

/// <summary>The visible world renderers, kept sorted for drawing without allocation. They are sorted again only
/// when the order can have changed: a renderer enabled (a new sequence number), or a sorting layer or order changed.
/// A renderer disabled leaves the others' order as it was.</summary>
public static class RenderRegistry
{
    private static readonly List<Renderer> Items = new();
    private static long _sequence;
    private static bool _dirty;

    internal static void Reset() { Items.Clear(); _sequence = 0; _dirty = false; }

    internal static void Add(Renderer r)
    {
        r.Sequence = ++_sequence;
        Items.Add(r);
        _dirty = true;
    }

    internal static void Remove(Renderer r)
    {
        Items.Remove(r);
    }

    /// <summary>A renderer's sorting layer or order changed: the next draw sorts again.</summary>
    internal static void OrderChanged() => _dirty = true;

    public static int Count => Items.Count;

    /// <summary>Makes room for <paramref name="count"/> renderers, so enabling that many makes nothing (a round
    /// readies room for every pooled copy it may show).</summary>
    public static void Reserve(int count) => Items.EnsureCapacity(count);

    /// <summary>The renderers in draw order (sorted again, in place, when the order can have changed).</summary>
    public static List<Renderer> Sorted()
    {
        if (!_dirty) return Items;
        // Sorting through a cached comparison: sorting through the comparer object wraps it in a new delegate each call.
        Items.Sort(CompareRenderers);
        _dirty = false;
        return Items;
    }

    private static readonly Comparison<Renderer> CompareRenderers = Comparer.Instance.Compare;

    private sealed class Comparer : IComparer<Renderer>
    {
        public static readonly Comparer Instance = new();
        public int Compare(Renderer? a, Renderer? b)
        {
            if (a!.SortingLayerIndex != b!.SortingLayerIndex) return a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            return a.Sequence.CompareTo(b.Sequence);
        }
    }

    internal static bool Dirty => _dirty;
}
