/*
 * Chooses a runner by the first argument and returns that runner's exit code. With no argument, or
 * one that no runner claims, BenchmarkSwitcher gets the whole argument list and the exit code is
 * 0.
 */
using BenchmarkDotNet.Running;

namespace Timberline.Bench;

public static class Program
{
    /// <summary>Whole-game runs by verb (see LevelRuns); anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "timedemos") return Timedemos.Run(args);
        if (args.Length > 0 && LevelRuns.Verbs.Contains(args[0])) return LevelRuns.Run(args);
        if (args.Length > 0 && args[0] == "reliability") return ReliabilityRuns.Run(args);
        if (args.Length > 0 && args[0] == SoundPage.Verb) return SoundPage.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
