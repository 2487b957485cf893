/*
 * Sends memory and draw-pairs to their own runners, and any other arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Portcullis.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The suite's name is cut off because Run exits with 2 on unknown arguments.
        if (args.Length > 0 && args[0] == "memory") return MemoryLaps.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-pairs") return DrawPairs.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
