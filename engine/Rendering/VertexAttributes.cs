namespace Rattlejar.Engine;

/// <summary>The attributes a mesh's vertex buffer is laid out with.</summary>
[Flags]
public enum VertexAttributes
{
    None = 0,
    /// <summary>Three 32-bit floats.</summary>
    Position = 1,
    /// <summary>Four 8-bit normalised channels.</summary>
    Color = 2,
    /// <summary>The first texture coordinates: two 32-bit floats.</summary>
    TexCoord0 = 4,
}
