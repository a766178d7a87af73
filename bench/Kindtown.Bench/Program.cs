/*
 * Runs compare or parse when the first argument names it, otherwise hands all arguments to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Kindtown.Bench;

public static class BenchMain
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "compare") return PixelCompare.Run(args[1..]);
        if (args.Length == 2 && args[0] == "parse") return ParseTimes.Run(args[1]);
        // Also reached by parse without exactly one value after it.
        BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
        return 0;
    }
}
