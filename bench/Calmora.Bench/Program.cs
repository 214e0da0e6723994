/*
 * Maps each benchmark name to the static method that runs it and runs the chosen ones one after
 * another in this process. The exit code is 0 when all chosen names ran and 2 at the first unknown
 * one.
 */
namespace Calmora.Bench;

/// <summary>Runs the benchmarks named on the command line, or all of them.</summary>
internal static class Program
{
    private static readonly Dictionary<string, Action> benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["runtime"] = RuntimeBench.Run,
        ["window"] = WindowBench.Run,
        ["rest"] = WindowBench.RunRest,
        ["moving"] = WindowBench.RunMoving,
        ["memory"] = WindowBench.RunMemory,
        ["board"] = BoardBench.Run,
        ["comforts"] = ComfortsBench.Run,
        ["solver"] = SolverBench.Run,
        ["preferences"] = PreferenceBench.Run,
        ["share"] = ShareBench.Run,
        ["music"] = MusicBench.Run,
        ["latency"] = SoundLatencyBench.Run,
        ["tutorial"] = TutorialBench.Run,
        ["access"] = AccessBench.Run,
        ["endless"] = EndlessBench.Run,
        ["levels"] = LevelsPageBench.Run,
    };

    private static int Main(string[] args)
    {
        // Comes before the name lookup, so that exactly two arguments starting with the child
        // marker run the latency child and return its exit code.
        if (args is [SoundLatencyBench.ChildArgument, var recording]) return SoundLatencyBench.Child(recording);
        var chosen = args.Length == 0 ? benchmarks.Keys.ToList() : args.ToList();
        foreach (var name in chosen)
        {
            // Names are looked up as their turn comes, so "board typo" runs board before it
            // returns 2.
            if (!benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benchmarks.Keys)}");
                return 2;
            }
            Console.WriteLine($"== {name}");
            run();
        }
        return 0;
    }
}
