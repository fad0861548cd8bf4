namespace Rattlejar.Engine;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws (positions in the object's
/// local space, world units).</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh drawn, shared by reference (the filter neither copies nor destroys it).</summary>
    public Mesh? SharedMesh { get; set; }
}
