namespace Rattlejar.Toolshed;

/// <summary>Which coordinates a transform shortcut works in: the world's, or the object's own (local to its parent).</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
