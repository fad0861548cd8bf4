namespace Rattlejar.Engine;

/// <summary>Sets rects during a layout pass, top-down, horizontal first. A self controller (<see cref="ILayoutSelfController"/>)
/// sizes its own rect; a group (<see cref="ILayoutGroup"/>) places its children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
