using Kindtown.Engine;

namespace Kindtown.Desktop;

/// <summary>Runs a game in a native window.</summary>
public static class DesktopHost
{
    /// <summary>Parses the command line, opens the window and runs the game from its first scene; returns the
    /// process exit code.</summary>
    public static int Run(string[] args, SceneRegistry registry, string firstScene, string assetsFolder, string contentFolder)
    {
        Console.Error.WriteLine("the desktop host is not built yet");
        return 1;
    }
}
