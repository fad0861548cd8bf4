namespace Rattlejar.App.UI;

/// <summary>A component without fields or behaviour that editor tooling shows information about.</summary>
public sealed class DebugInfo : Component { }
