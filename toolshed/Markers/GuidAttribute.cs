namespace Rattlejar.Toolshed;

/// <summary>Editor marker: a field holding a GUID text. No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class GuidAttribute : Attribute { }
