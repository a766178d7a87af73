/*
 * Runs the desktop host with command lines, displays, data folders and saved games it must refuse,
 * and checks the exit status together with the text on standard output and standard error.
 * HostRun.InProcess swaps the console for string writers and calls the host in this process, while
 * HostRun.GameProgram starts a child process, whose environment can be changed. The expected
 * status tells the faults apart: 2 for the command line or script, 3 for the display, 4 for the
 * data folder or a save. Tests that need files make a folder of their own with HostRun.TempFolder,
 * so they share no state and can run in any order.
 */
using Kindtown.Engine;

namespace Kindtown.Tests.Desktop;

/// <summary>What the program says and returns for command lines it cannot run with, and without a display.
/// None of these opens a window.</summary>
public class CommandLineTests
{
    /// <summary>
    /// A name in braces stands for a path that is known only once the test has made its folder. In
    /// the row "--data-dir --trace" the second word must be read as the next option, not as the
    /// folder's name.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--script", "--script needs a script file")]
    [InlineData("--data-dir --trace", "--data-dir needs a folder")]
    [InlineData("--screenshot-dir=", "--screenshot-dir needs a folder")]
    [InlineData("--trace=yes", "--trace takes no value")]
    [InlineData("--script {missing}", "cannot read the script")]
    [InlineData("--script {folder}", "cannot read the script")]
    [InlineData("--script {malformed}", "malformed.txt:2: 'click' takes 2 argument(s), got 1")]
    [InlineData("--script {unknown-step}", "unknown-step.txt:1: unknown step 'jump'")]
    public void A_bad_command_line_or_script_exits_with_status_2_and_one_line(string args, string expected)
    {
        var dir = HostRun.TempFolder();
        // The first line is a valid step, so the "malformed.txt:2:" expected above shows that
        // lines are counted from 1 and that the fault is pinned to its own line.
        File.WriteAllText(Path.Combine(dir, "malformed.txt"), "wait 1\nclick 100\n");
        File.WriteAllText(Path.Combine(dir, "unknown-step.txt"), "jump 3\n");
        // A directory with a script's name: the path exists, yet reading it as a file fails, which
        // a mere existence check would miss.
        Directory.CreateDirectory(Path.Combine(dir, "folder.txt"));
        // The split comes after the paths are put in, so the temporary folder's path must hold no
        // space, or it would break into several arguments.
        var argv = args.Replace("{missing}", Path.Combine(dir, "missing.txt"))
            .Replace("{folder}", Path.Combine(dir, "folder.txt"))
            .Replace("{malformed}", Path.Combine(dir, "malformed.txt"))
            .Replace("{unknown-step}", Path.Combine(dir, "unknown-step.txt"))
            .Split(' ');

        var run = HostRun.InProcess(new SceneRegistry(), "none", argv);

        Assert.Equal(2, run.ExitCode);
        // Assert.Single fails on no line as well as on two, and hands back the one it found.
        // ErrLines has already dropped blank lines.
        var line = Assert.Single(run.ErrLines);
        Assert.Contains(expected, line);
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var run = HostRun.InProcess(new SceneRegistry(), "none", "--help");

        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--data-dir DIR", "--script FILE", "--screenshot-dir DIR", "--trace", "--record-urls FILE" })
            Assert.Contains(option, run.Out);
        Assert.Equal("", run.Err);
    }

    [SkippableTheory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(null, "wayland-9", "WAYLAND_DISPLAY=wayland-9 is set but DISPLAY is not")]
    [InlineData(":4321", null, "cannot connect to the X display DISPLAY=:4321")]
    public void Without_a_display_the_game_exits_with_status_3_and_says_why(string? display, string? wayland, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display variables are a Linux matter");

        // A null value removes the variable from the child's environment, so a display the test
        // run itself has cannot leak in. The data folder is given to keep the child away from the
        // user's own.
        var run = HostRun.GameProgram(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            "--data-dir", Path.Combine(HostRun.TempFolder(), "data"));

        Assert.Equal(3, run.ExitCode);
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith("Kindtown needs a display: ", line);
        Assert.Contains(expected, line);
    }

    [Fact]
    public void A_blank_data_folder_name_is_refused_rather_than_taken_as_the_users_folder()
    {
        // The blanks are passed as one argument of their own; the space-separated rows of the
        // first test could not express this, as splitting would turn them into empty strings.
        var run = HostRun.InProcess(new SceneRegistry(), "none", "--data-dir", "   ");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--data-dir needs a folder", Assert.Single(run.ErrLines));
    }

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("under a file", "cannot be made")]
    public void A_data_folder_the_game_cannot_use_stops_it_with_status_4_and_one_line(string what, string expected)
    {
        var dir = HostRun.TempFolder();
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "");
        // Either the path is the file itself, or it lies below the file, where no directory can be
        // created because the parent is not a folder.
        var folder = what == "a file" ? file : Path.Combine(file, "kindtown");

        var run = HostRun.InProcess(new SceneRegistry(), "none", "--data-dir", folder);

        Assert.Equal(4, run.ExitCode);
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith("Kindtown cannot start: ", line);
        Assert.Contains(expected, line);
    }

    [Theory]
    [InlineData("a data folder that is a file")]
    [InlineData("a bad option")]
    public void A_failed_start_up_check_comes_before_any_other_fault_though_it_ends_later(string other)
    {
        var dir = HostRun.TempFolder();
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "");
        // Alone, these faults end with status 2 and 4. Both can be found at once, well before the
        // check below has finished its sleep.
        string[] args = other == "a bad option" ? ["--no-such-option"] : ["--data-dir", file];
        int? Check()
        {
            Thread.Sleep(200); // the check reads every content file while the window opens
            Console.Error.WriteLine("Kindtown cannot start: quests.yaml: quest 003: no such quest 999");
            return Kindtown.Desktop.DesktopHost.ExitContent;
        }

        var run = HostRun.InProcess(new SceneRegistry(), "none", Check, args);

        Assert.Equal(Kindtown.Desktop.DesktopHost.ExitContent, run.ExitCode);
        // The whole list is compared, so the other fault must not print a line of its own, before
        // or after the check's.
        Assert.Equal(["Kindtown cannot start: quests.yaml: quest 003: no such quest 999"], run.ErrLines);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_saved_game_that_cannot_be_opened_is_not_started_over()
    {
        Skip.If(!OperatingSystem.IsLinux() || Environment.UserName == "root", "root reads every file whatever its permissions");
        var dir = HostRun.TempFolder();
        var save = Path.Combine(dir, "save.json");
        File.WriteAllText(save, "{\"version\": 1, \"values\": {\"currentLevel\": {\"int\": 4}}}");
        // With no permission bits the file still exists but its owner cannot open it, which the
        // game must not mistake for a missing save.
        File.SetUnixFileMode(save, UnixFileMode.None);

        var run = HostRun.InProcess(new SceneRegistry(), "none", "--data-dir", dir);

        Assert.Equal(4, run.ExitCode);
        Assert.Contains("cannot be read", Assert.Single(run.ErrLines));
        // Permissions have to come back first, or the read below would throw. Finding level 4
        // still there shows that no new game was written over it.
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Contains("\"int\": 4", File.ReadAllText(save));
    }

    [SkippableTheory]
    [InlineData("heroes/3/save.json")] // one hero's game
    [InlineData("save.json")]          // the game of a build without heroes, not yet the first hero's
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_heros_saved_game_that_cannot_be_opened_stops_the_game_and_is_never_moved_or_written(string file)
    {
        Skip.If(!OperatingSystem.IsLinux() || Environment.UserName == "root", "root reads every file whatever its permissions");
        var dir = HostRun.TempFolder();
        var save = Path.Combine(dir, file);
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, "{\"version\": 1, \"values\": {\"currentLevel\": {\"int\": 4}, \"gameSaved\": {\"int\": 1}}}");
        File.SetUnixFileMode(save, UnixFileMode.None);

        var run = HostRun.InProcess(GameScenes.CreateRegistry(), "none", "--data-dir", dir);

        Assert.Equal(4, run.ExitCode);
        // Only lines with this prefix are counted, so other output on standard error does not fail
        // the test.
        var line = Assert.Single(run.ErrLines, l => l.StartsWith("Kindtown cannot start", StringComparison.Ordinal));
        Assert.Contains("cannot be read", line);
        Assert.Contains(save, line);
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Contains("\"int\": 4", File.ReadAllText(save));
        // Holds for both rows: neither a fresh first hero nor the older save.json moved into that
        // place may appear.
        Assert.False(File.Exists(Path.Combine(dir, "heroes", "1", "save.json")));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits()
    {
        var dir = HostRun.TempFolder();
        // This process holds the lock while the child runs. The child inherits the environment
        // unchanged, so status 4 is expected with or without a display.
        using var first = Kindtown.Desktop.DataFolderCheck.Lock(dir, out var reason);
        Assert.NotNull(first);

        var run = HostRun.GameProgram(new Dictionary<string, string?>(), "--data-dir", dir);

        Assert.Equal(4, run.ExitCode);
        Assert.Contains("already running with the data folder", Assert.Single(run.ErrLines));
        // Releasing the lock must make the folder available again, which the next line proves by
        // taking it anew. The using declaration disposes it a second time at the end, so that has
        // to be harmless.
        first!.Dispose();
        Assert.NotNull(Kindtown.Desktop.DataFolderCheck.Lock(dir, out _));
    }

    [Fact]
    public void A_corrupt_save_is_reported_on_the_console_before_the_game_goes_on()
    {
        var dir = HostRun.TempFolder();
        File.WriteAllText(Path.Combine(dir, "save.json"), "{ not json");

        var run = HostRun.GameProgram(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--data-dir", dir);

        Assert.Equal(3, run.ExitCode); // no display here: it stops after the data folder was looked at
        // Both phrases must stand on the same line, so the report also names the file the corrupt
        // save is kept under; what follows "corrupt-" is left open.
        Assert.Contains(run.ErrLines, l => l.Contains("could not be read") && l.Contains("save.json.corrupt-"));
    }
}
