using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.Engine;

namespace Rattlejar.SaveKillProbe;

/// <summary>
/// Boots the engine headless on the data folder given as the first argument, loads the player record, prints "ready"
/// and then saves a changing, growing and shrinking record as fast as it can until the process is killed. A second
/// argument limits the number of saves (then it prints "done" and exits). Like the game it takes the data folder's
/// instance lock first, and refuses ("locked: ...") when it can't.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: SaveKillProbe DATA_FOLDER [SAVES]");
            return 2;
        }
        var limit = args.Length > 1 ? long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : long.MaxValue;

        var options = GameSetup.CreateOptions();
        options.DataFolder = Path.GetFullPath(args[0]);
        // As the game does: one process per data folder. A killed probe must leave the lock free for the next.
        if (InstanceLock.TryAcquire(options.DataFolder, out var instance, out var why) != InstanceLock.Outcome.Acquired)
        {
            Console.Out.WriteLine("locked: " + why);
            return 3;
        }
        var host = new HeadlessHost(options);
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
        PlayerProgressController.LoadPlayerProgress();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();

        for (long i = 0; i < limit; i++)
        {
            // Every save changes the score record and the event log; the log grows to a few hundred entries
            // (tens of kilobytes) and then starts again, so the stored text changes length both ways.
            PlayerScores.SubmitScore((int)(i % 10_000));
            PlayerScores.SubmitMatch((int)(i % 40));
            if (PlayerEvents.GetRecord().events.Count >= 400) PlayerEvents.Reset();
            PlayerEvents.DoEvent("probe_" + i);
            host.AdvanceWallClock(1);
            ((FakeDevice)Platform.Device).Advance(TimeSpan.FromSeconds(1));
            PlayerProgressController.SavePlayerProgress();
        }
        Console.Out.WriteLine("done");
        instance!.Dispose();
        return 0;
    }
}
