using Rattlejar.Bench;

// The performance harness: each command prints its figures as "name: value" lines.
var commands = new Dictionary<string, Func<int>>(StringComparer.Ordinal)
{
    ["round-physics"] = RoundPhysicsBench.Run,
    ["connection"] = ConnectionBench.Run,
    ["audio"] = AudioBench.Run,
    ["end-round"] = EndRoundBench.Run,
    ["sweep-special"] = SweepSpecialBench.Run,
    ["startup"] = WindowBench.Startup,
    ["window"] = WindowBench.Window,
    // The anchor window the two before start in a process of its own.
    ["bare-window"] = () => BareWindow.Run(args),
};
if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- <command>");
    Console.Error.WriteLine("commands: " + string.Join(", ", commands.Keys));
    return 2;
}
return command();
