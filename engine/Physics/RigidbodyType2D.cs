namespace Rattlejar.Engine;

/// <summary>How a body moves: under forces and contacts, only by its velocity, or not at all.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces, impulses and contacts.</summary>
    Dynamic = 0,
    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies, is never pushed.</summary>
    Kinematic = 1,
    /// <summary>Does not move under simulation.</summary>
    Static = 2,
}
