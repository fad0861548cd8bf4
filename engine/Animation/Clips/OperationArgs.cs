namespace Rattlejar.Engine;

/// <summary>The argument of a call by name (see <see cref="OperationCaller"/>).</summary>
internal readonly record struct OperationArgs(OperationArgKind Kind, string String, int Int, float Float);
