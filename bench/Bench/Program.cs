namespace RagBrawl.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (Array.IndexOf(args, "--physics") >= 0) return PhysicsBench.Run(args);
        Console.Error.WriteLine("usage: Bench --physics [--warmup N] [--steps N] [--docs FILE]");
        return 2;
    }
}
