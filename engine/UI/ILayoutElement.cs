namespace Rattlejar.Engine;

/// <summary>
/// What an object asks of the layout that places it: minimum, preferred and flexible size per axis (canvas units;
/// a negative value gives no opinion). Where several components of one object answer, the highest
/// <see cref="LayoutPriority"/> that gives a value wins. The calculate calls run bottom-up before a layout pass uses
/// the values, horizontal first (vertical values may depend on the width just set).
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
