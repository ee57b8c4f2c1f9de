using RagBrawl.Bench;

// Each benchmark is a class with a Run method that prints its results and writes its section of docs/PERFORMANCE.md.
// The physics step benchmark keeps its own flags.
if (Array.IndexOf(args, "--physics") >= 0) return PhysicsBench.Run(args);
return BenchRunner.Run(args);
