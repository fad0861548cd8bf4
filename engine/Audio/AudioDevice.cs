using System.Diagnostics;

namespace Rattlejar.Engine;

/// <summary>Whether sound can be heard on this machine (false on the headless host and without a device).</summary>
public static class AudioDevice
{
    private static long _openedAt;

    public static bool Available { get; internal set; }

    /// <summary>Seconds since the sound device was opened (0 without one): where a recording of the device's output
    /// has got to.</summary>
    public static double SecondsOpen => _openedAt == 0 ? 0 : Stopwatch.GetElapsedTime(_openedAt).TotalSeconds;

    internal static void MarkOpened() => _openedAt = Stopwatch.GetTimestamp();
}
