using Kindtown.Desktop;
using Kindtown.Engine;

namespace Kindtown.Tests.Desktop;

/// <summary>
/// The test assembly is also a program that runs the desktop host on one of the tests' scene registries, so
/// that every window test has a process, and so a window, of its own: the window library cannot be trusted with
/// a second window in one process (see <c>WindowHost.OpenWindow</c>).
/// <code>dotnet Kindtown.Tests.dll --window REGISTRY FIRST-SCENE [host options...]</code>
/// Run without those arguments it does nothing (the test runner loads the assembly, it does not run it).
/// </summary>
public static class WindowProgram
{
    private static readonly Dictionary<string, Func<SceneRegistry>> Registries = new()
    {
        ["desk"] = WindowTests.Registry,
    };

    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != "--window") return 0;
        if (!Registries.TryGetValue(args[1], out var registry))
        {
            Console.Error.WriteLine($"no scene registry '{args[1]}'");
            return DesktopHost.ExitUsage;
        }
        return DesktopHost.Run(args[3..], registry(), args[2], HostRun.Assets, Path.Combine(AppContext.BaseDirectory, "content"));
    }
}
