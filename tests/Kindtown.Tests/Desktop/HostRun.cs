using System.Diagnostics;
using Kindtown.Desktop;
using Kindtown.Engine;

namespace Kindtown.Tests.Desktop;

/// <summary>Runs the desktop host in this process with its console captured (never to open a window: that is
/// done in a child process, one window per process), or the game's program in a child.</summary>
internal static class HostRun
{
    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public sealed record Result(int ExitCode, string Out, string Err)
    {
        public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        public string[] OutLines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static Result InProcess(SceneRegistry registry, string firstScene, params string[] args) => InProcess(registry, firstScene, null, args);

    public static Result InProcess(SceneRegistry registry, string firstScene, Func<int?>? startupCheck, params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(TextWriter.Synchronized(stdout));
        Console.SetError(TextWriter.Synchronized(stderr));
        int code;
        try { code = DesktopHost.Run(args, registry, firstScene, Assets, Path.Combine(AppContext.BaseDirectory, "content"), startupCheck); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        return new Result(code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Runs the game's own program (built next to the tests) with a changed environment.</summary>
    public static Result GameProgram(IDictionary<string, string?> environment, params string[] args) =>
        Child("Kindtown.dll", environment, args);

    /// <summary>Runs the desktop host in a window of its own, in a child process (<see cref="WindowProgram"/>),
    /// on one of the tests' scene registries.</summary>
    public static Result InWindow(string registry, string firstScene, params string[] args) =>
        Child(Path.GetFileName(typeof(HostRun).Assembly.Location), new Dictionary<string, string?>(), ["--window", registry, firstScene, .. args]);

    private static Result Child(string program, IDictionary<string, string?> environment, string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not end within a minute"); }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kindtown-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
