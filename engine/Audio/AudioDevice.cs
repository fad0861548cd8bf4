namespace Rattlejar.Engine;

/// <summary>Whether sound can be heard on this machine (false on the headless host and without a device).</summary>
public static class AudioDevice
{
    public static bool Available { get; internal set; }
}
