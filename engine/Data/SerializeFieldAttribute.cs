namespace Rattlejar.Engine;

/// <summary>
/// Marks a non-public instance field as part of its record's saved and fetched JSON. Non-public fields whose name
/// starts with "_" are included without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute { }
