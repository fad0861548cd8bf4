namespace Rattlejar.Toolshed;

/// <summary>Marker for finding this assembly (load-time hooks are scanned per assembly).</summary>
public static class ToolshedAssembly { }
