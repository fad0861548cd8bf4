namespace Rattlejar.Toolshed;

/// <summary>Editor marker: a field chosen from the engine's layers. No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LayerAttribute : Attribute { }
