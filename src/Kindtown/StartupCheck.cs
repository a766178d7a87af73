using Kindtown.Desktop;

namespace Kindtown;

/// <summary>What the game checks before its window opens: every content file, read and checked together.</summary>
public static class StartupCheck
{
    /// <summary>Null when the content can be played; otherwise the exit status, after one line on
    /// <paramref name="err"/> that names the file, the item and what is wrong.</summary>
    public static int? Run(string contentFolder, string assetsFolder, TextWriter err)
    {
        try
        {
            GameContent.Get(contentFolder, assetsFolder);
            return null;
        }
        catch (ContentFileException e)
        {
            err.WriteLine($"Kindtown cannot start: {e.Message}");
            return DesktopHost.ExitContent;
        }
    }
}
