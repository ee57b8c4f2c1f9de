using RagBrawl.Bench;

// Each benchmark is a class with a Run method that prints its results and writes its section of docs/PERFORMANCE.md.
return BenchRunner.Run(args);
