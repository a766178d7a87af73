/*
 * Finds each hero script in the source tree, plays it in a GameWorld on a fresh data folder, and
 * reports the runner's failures as the test's message.
 */
using Kindtown.Engine.Hosting;

namespace Kindtown.Tests.Title;

/// <summary>The heroes' end-to-end scripts, played headless: the same steps and checks as in the window.</summary>
public class HeroScriptTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds the script, so scripts need no
    /// copying to the output.
    /// </summary>
    private static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "e2e", name + ".script");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"no script '{name}' above {AppContext.BaseDirectory}");
    }

    [Theory]
    [InlineData("heroes-two")]
    [InlineData("heroes-full-new-game")]
    [InlineData("heroes-remove")]
    public void The_script_passes_every_check_headless(string name)
    {
        using var data = new Neighborhood.DataFolder();
        using var world = new GameWorld(dataFolder: data.Path);
        var runner = world.Host.RunScript(InputScript.Load(ScriptPath(name)));
        Assert.True(runner.Failures.Count == 0, string.Join("\n", runner.Failures));
        // A script cut short could have no failures, so its closing quit is checked too.
        Assert.True(runner.QuitRequested, "the script did not reach its end");
        Assert.NotEmpty(runner.Passes);
    }
}
