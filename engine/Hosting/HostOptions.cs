using System.Reflection;

namespace Rattlejar.Engine;

/// <summary>How a host sets the engine up.</summary>
public sealed class HostOptions
{
    /// <summary>Assemblies scanned for load-time hooks and process resets (the engine's own is always included).</summary>
    public List<Assembly> Assemblies { get; } = new();

    /// <summary>Registers the scenes and templates of the game; runs after the reset, before the load hooks.</summary>
    public Action? Register { get; set; }

    /// <summary>Data folder for preferences, logs and caches; null uses the user's data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Seed of the engine's random source; null seeds from the clock.</summary>
    public int? Seed { get; set; }

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Write the log to the console.</summary>
    public bool ConsoleLog { get; set; }

    /// <summary>Write the log to "rattlejar.log" in the data folder.</summary>
    public bool FileLog { get; set; }

    /// <summary>When set, the preferences store writes nothing this session (the data folder can't be used), for
    /// this reason.</summary>
    public string? SavingDisabledReason { get; set; }

    /// <summary>Write debug lines too (<see cref="Log.DebugEnabled"/>).</summary>
    public bool DebugLog { get; set; }

    /// <summary>Folder that holds the content ("StaticDataAssets/...") read by path.</summary>
    public string? ContentRoot { get; set; }
}
