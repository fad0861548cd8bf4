/*
 * Answers what minimum, preferred and flexible size an object asks for, by scanning the components
 * on it each time; nothing is cached here. The public getters come down to Get, which picks one
 * value per property, so a width and a height may come from different components. The
 * CalculateLayoutInput methods are not called, so an element that works its sizes out there needs
 * them run first, as LayoutRebuilder does before it sets rects.
 */
namespace Rattlejar.Engine;

/// <summary>Reads an object's layout sizes from the <see cref="ILayoutElement"/>s on it.</summary>
public static class LayoutUtility
{
    /// <summary>0: horizontal, 1: vertical.</summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight, 0f);
    /// <summary>Never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, Property.PreferredWidth, 0f));
    /// <summary>
    /// With a minimum of 40 from one component and a preferred height of 25 from another, this
    /// gives 40.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, Property.PreferredHeight, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight, 0f);

    internal enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    /// <summary>The value of the highest-priority element that has one (the largest among equals), else the default.</summary>
    internal static float Get(RectTransform rect, Property p, float fallback)
    {
        var comps = rect.GameObject.Components;
        var best = fallback;
        var bestPriority = int.MinValue;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e) continue;
            if (!comps[i].IsActiveAndEnabled) continue;
            var v = p switch
            {
                Property.MinWidth => e.MinWidth,
                Property.PreferredWidth => e.PreferredWidth,
                Property.FlexibleWidth => e.FlexibleWidth,
                Property.MinHeight => e.MinHeight,
                Property.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Negative or NaN means the element has no opinion; skipping it before its priority is
            // read lets a lower-priority element still supply the value.
            if (v < 0f || float.IsNaN(v)) continue;
            var priority = e.LayoutPriority;
            // Priorities 0, 1, 1 with values 90, 30, 50 give 50: priority 1 displaces the larger
            // 90, then the tie keeps the larger value.
            if (priority > bestPriority) { best = v; bestPriority = priority; }
            else if (priority == bestPriority && v > best) best = v;
        }
        return best;
    }
}
