namespace Rattlejar.Engine;

/// <summary>Sets rects during a layout pass, top-down, horizontal first. A self controller (<see cref="ILayoutSelfController"/>)
/// sizes its own rect; a group (<see cref="ILayoutGroup"/>) places its children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Places and sizes the children of its rect.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>Sizes its own rect.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An object whose layout group leaves it out.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
