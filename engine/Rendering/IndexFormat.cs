namespace Rattlejar.Engine;

/// <summary>The width of a mesh's indices: 16-bit meshes address at most 65,536 vertices.</summary>
public enum IndexFormat { UInt16 = 0, UInt32 = 1 }
