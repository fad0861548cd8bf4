using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Marks the scene object a developer console would open from; the app has no console, so it does nothing.</summary>
public sealed class DevConsoleTrigger : Component { }
