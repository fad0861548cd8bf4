using Rattlejar.Bench;

// The performance harness: each command prints its figures as "name: value" lines.
var commands = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    ["round-physics"] = _ => RoundPhysicsBench.Run(),
    ["connection"] = _ => ConnectionBench.Run(),
    ["audio"] = _ => AudioBench.Run(),
    ["end-round"] = _ => EndRoundBench.Run(),
    ["sweep-special"] = SweepSpecialBench.Run,
    ["startup"] = _ => WindowBench.Startup(),
    ["window"] = _ => WindowBench.Window(),
    // The anchor window the two before start in a process of its own (it reads the whole command line).
    ["bare-window"] = _ => BareWindow.Run(args),
    ["save-fuzz"] = SaveFuzzBench.Run,
    ["soak"] = SoakBench.Run,
};
if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- <command> [arguments]");
    Console.Error.WriteLine("commands: " + string.Join(", ", commands.Keys));
    return 2;
}
return command(args[1..]);
