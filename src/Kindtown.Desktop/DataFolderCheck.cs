using Kindtown.Engine.Platform;
using Kindtown.Engine.Storage;

namespace Kindtown.Desktop;

/// <summary>
/// Looks at the data folder before the window opens: a folder the game cannot use at all (a file in its place, a
/// path that cannot be made, a saved game that cannot be opened) stops it with one line, rather than a stack trace
/// after the window is up. A folder that can be read but not written lets the game play on: the saved state keeps
/// its values in memory and the map tells the grown-ups it cannot save.
/// </summary>
internal static class DataFolderCheck
{
    public const string LockFileName = "kindtown.lock";

    /// <summary>Why the game cannot use the folder, or null when it can. Reports (on <paramref name="say"/>) what the
    /// saved state had to set aside when it was read. With a <paramref name="layout"/> every saved game of the folder
    /// and the computer's store are read (a save of a game without slots becomes the first slot's game first), and
    /// any one of them that cannot be opened stops the game.</summary>
    public static string? Check(string folder, Action<string> say, SaveLayout? layout = null)
    {
        if (File.Exists(folder) && !Directory.Exists(folder)) return $"the data folder {folder} is a file, not a folder";
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the data folder {folder} cannot be made: {e.Message}";
        }
        var slots = new SaveSlots(folder, layout, line => say(line.StartsWith("error: ", StringComparison.Ordinal) ? line[7..] : line));
        // A save that exists but cannot be opened (its permissions) is a child's game: never start over on top of it.
        if (slots.Unreadable.FirstOrDefault() is { } store) return $"the saved game {store.FilePath} cannot be read: {store.LoadReport}";
        return null;
    }

    /// <summary>Holds the folder's lock for as long as the game runs, so a second window on the same folder cannot
    /// write the same saved game; null (with the reason) when another game holds it.</summary>
    public static FileStream? Lock(string folder, out string reason)
    {
        reason = "";
        var path = Path.Combine(folder, LockFileName);
        try
        {
            // On Linux and macOS the runtime takes an exclusive advisory lock for FileShare.None; on Windows the
            // file system refuses a second open itself. The lock goes with the process, however it ends.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException)
        {
            reason = $"Kindtown is already running with the data folder {folder}";
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            // A folder we cannot write in cannot be written by a second game either: no lock is needed.
            return null;
        }
    }
}
