using System.Runtime.InteropServices;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;

namespace Kindtown.Desktop;

/// <summary>Runs a game in a native window.</summary>
public static class DesktopHost
{
    /// <summary>Exit codes: 0 done (every script check passed), 1 a script check failed or the game stopped on an
    /// error, 2 a bad command line or script, 3 no display to open the window on, 4 a data folder the game cannot use
    /// (or one another game is using), 5 a content file that cannot be used.</summary>
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2, ExitNoDisplay = 3, ExitDataFolder = 4, ExitContent = 5;

    /// <summary>Parses the command line, opens the window and runs the game from its first scene; returns the
    /// process exit code.</summary>
    /// <param name="startupCheck">What must hold before the game starts (its content read and checked): null when
    /// it does, else the exit status, the reason already written. It runs first; its failure comes before any
    /// other.</param>
    public static int Run(string[] args, SceneRegistry registry, string firstScene, string assetsFolder, string contentFolder,
        Func<int?>? startupCheck = null)
    {
        CHeap.Tune();
        // Before anything else, and before the window opens rather than beside it: with the check's reading and
        // collecting going on while the window opened, one start in twenty-five died inside the window's opening (the
        // graphics library's functions came back missing). A broken content file is the first thing to hear of.
        if (startupCheck?.Invoke() is { } broken) return broken;
        HostOptions options;
        InputScript? script = null;
        try
        {
            options = HostOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(HostOptions.Usage);
                return ExitOk;
            }
            if (options.ScriptPath != null) script = LoadScript(options.ScriptPath);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Kindtown: {e.Message}");
            return ExitUsage;
        }

        var dataFolder = Engine.Platform.DataFolder.Resolve(options.DataDir);
        if (DataFolderCheck.Check(dataFolder, line => Console.Error.WriteLine($"Kindtown: {line}"), registry.SaveLayout) is { } unusable)
        {
            Console.Error.WriteLine($"Kindtown cannot start: {unusable}");
            return ExitDataFolder;
        }
        using var folderLock = DataFolderCheck.Lock(dataFolder, out var busy);
        if (busy != "")
        {
            Console.Error.WriteLine($"Kindtown cannot start: {busy}");
            return ExitDataFolder;
        }

        if (NoDisplay() is { } missing)
        {
            Console.Error.WriteLine($"Kindtown needs a display: {missing}");
            return ExitNoDisplay;
        }

        using var host = new WindowHost(options, registry, firstScene, assetsFolder, contentFolder);
        try
        {
            if (!host.OpenWindow(out var reason))
            {
                Console.Error.WriteLine($"Kindtown needs a display: {reason}");
                return ExitNoDisplay;
            }
            return host.Run(script);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Kindtown stopped on an error: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e.StackTrace);
            return ExitFailed;
        }
    }

    private static InputScript LoadScript(string path)
    {
        try
        {
            return InputScript.Load(path);
        }
        catch (FormatException e)
        {
            throw new UsageException($"bad script: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot read the script {path}: {e.Message}");
        }
    }

    /// <summary>Why no window can be opened, when that is known before trying. On Linux the window library draws
    /// through X11 (XWayland on a Wayland desktop) and fails badly when it cannot reach the X server, so the
    /// display is tried first.</summary>
    private static string? NoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set (run it on a desktop, or under xvfb-run)"
                : $"WAYLAND_DISPLAY={wayland} is set but DISPLAY is not; the window needs XWayland (an X display)";
        return CanOpenX11Display() == false ? $"cannot connect to the X display DISPLAY={display}" : null;
    }

    /// <summary>Whether the X server of DISPLAY answers; null when the X library is not there to ask.</summary>
    private static unsafe bool? CanOpenX11Display()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
