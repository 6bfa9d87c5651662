/*
 * Runs the bench named by the first argument and returns its result as the process's exit code.
 */
using BlastArena.Bench;
using BlastArena.Bench.Fuzz;
using BlastArena.Bench.Reliability;

// dotnet run -c Release --project bench -- NAME [ARGS]; every bench ends with one line "NAME: figures".
const string usage = "usage: dotnet run -c Release --project bench -- dispatch | physics | host | level N | balance [seeds] | render [rounds] [frames] | audio [seconds] [wav file] | fuzz | disk | kill [--kills K] | soak [--minutes M] | stress | micro [BenchmarkDotNet options]";

if (args.Length == 0)
{
    Console.Error.WriteLine(usage);
    return 2;
}
// The match is exact and case-sensitive, so "Render" falls through to the default case.
switch (args[0])
{
    case "dispatch": return DispatchBench.Run();
    case "physics": return PhysicsBench.Run(args[1..]);
    case "host": return HostBench.Run();
    case "level": return LevelBench.Run(args[1..]);
    case "balance": return BalanceBench.Run(args[1..]);
    case "audio": return AudioBench.Run(args[1..]);
    // The slice drops the bench's name and is empty when nothing follows it: "render 5 200" passes
    // "5" and "200", hence 5 rounds of 200 frames.
    case "render": return RenderBench.Run(args[1..]);
    case "fuzz": return FuzzBench.Run(args[1..]);
    case "disk": return DiskBench.Run();
    case "kill": return KillBench.Run(args[1..]);
    // Accepted here but not listed in the usage text.
    case "kill-child": return KillChild.Run(args[1..]);
    case "soak": return SoakBench.Run(args[1..]);
    case "stress": return StressBench.Run();
    case "micro": return MicroBench.Run(args[1..]);
    // Exits with 2, as with no arguments, whereas fuzz returns 1 when it finds a crash.
    default:
        Console.Error.WriteLine($"bench: unknown bench '{args[0]}'");
        Console.Error.WriteLine(usage);
        return 2;
}
