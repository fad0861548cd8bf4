namespace Rattlejar.App.UI;

/// <summary>Marks a serialised component reference for editor tooling to fill with a component of the same object.
/// No behaviour at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AutohookAttribute : Attribute { }
