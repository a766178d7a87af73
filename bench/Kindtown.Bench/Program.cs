using BenchmarkDotNet.Running;

namespace Kindtown.Bench;

public static class BenchMain
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
}
