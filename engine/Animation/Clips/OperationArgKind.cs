namespace Rattlejar.Engine;

/// <summary>The argument an animation event or timeline signal passes to the operation it calls.</summary>
public enum OperationArgKind { None = 0, String = 1, Int = 2, Float = 3 }
