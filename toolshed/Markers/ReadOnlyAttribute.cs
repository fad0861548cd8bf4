namespace Rattlejar.Toolshed;

/// <summary>Editor marker: a field shown read-only. No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute { }
