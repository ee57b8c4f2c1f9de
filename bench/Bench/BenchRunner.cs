/*
 * Maps names, compared without regard to case, to functions that take the argument array and
 * return an int, zero meaning success. The names asked for run one after another, and the first
 * non-zero result ends the loop and is returned. An entry has to be in the table before the run
 * starts, either from the initialiser or added by name.
 */
namespace RagBrawl.Bench;

/// <summary>Picks benchmarks by name from the command line; with none given, runs them all.</summary>
public static class BenchRunner
{
    private static readonly SortedDictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["core"] = CoreFrameBench.Run,
        ["render"] = RenderBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["puppet"] = PuppetBench.Run,
        ["characters"] = CharacterBench.Run,
        ["navigation"] = NavigationBench.Run,
        ["level"] = LevelBench.Run,
        ["levels"] = LevelsBench.Run,
        ["soak"] = SoakBench.Run,
        ["windowed"] = WindowedLevelsBench.Run,
        ["scenes"] = SceneChangeBench.Run,
    };

    public static void Add(string name, Func<string[], int> run) => Benchmarks[name] = run;

    public static int Run(string[] args)
    {
        // numbers on the command line are the benchmarks' own settings (levels to measure)
        var named = Array.FindAll(args, a => !int.TryParse(a, out _));
        // The sorted keys make this order alphabetical: characters, core, level, levels and so on.
        var names = named.Length > 0 ? named : Benchmarks.Keys.ToArray();
        foreach (var name in names)
        {
            // Names are checked as they are reached, so benchmarks ahead of an unknown one have
            // already run.
            if (!Benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}' (known: {string.Join(", ", Benchmarks.Keys)})");
                return 2;
            }
            int code = run(args);
            if (code != 0) return code;
        }
        return 0;
    }
}
