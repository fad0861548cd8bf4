namespace Rattlejar.App.UI;

/// <summary>Marks a property for editor tooling to show. No behaviour at run time.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class ExposePropertyAttribute : Attribute { }
