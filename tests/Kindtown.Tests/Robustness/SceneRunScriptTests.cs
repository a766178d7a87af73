using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Robustness;

/// <summary>The script steps CI's robustness run of every scene is made of: a scene loaded directly, a restless
/// child's input in it, and a quit the child causes taken as a new launch.</summary>
public class SceneRunScriptTests
{
    [Fact]
    public void A_restless_child_in_a_script_plays_the_scene_it_began_in_and_counts_every_error()
    {
        using var w = new GameWorld();
        var runner = w.Host.RunScript(InputScript.Parse("""
            set-int gameSaved 1
            load-scene neighborhood
            wait 0.2
            expect-scene neighborhood
            random-input 150 3
            expect-no-errors
            """));
        Assert.True(runner.Finished);
        Assert.Empty(runner.Failures);
        Assert.Equal(2, runner.Passes.Count);
    }

    /// <summary>A scene whose only control quits the game, and logs an error when the scene starts.</summary>
    private static void QuittingScene(Scene s)
    {
        var canvas = s.CreateCanvas("Canvas");
        var quit = Ui.Fill(canvas, "quitEverything");
        quit.AddComponent<Image>();
        quit.AddComponent<Button>().onClick.AddListener(() => s.engine.Application.Quit());
        s.engine.Log.Error("the quitting scene started");
    }

    [Fact]
    public void A_quit_the_child_causes_is_a_new_launch_and_the_errors_before_it_still_count()
    {
        using var w = new GameWorld(firstScene: "quits", extraScenes: new() { ["quits"] = QuittingScene });
        w.Host.FirstScene = "quits";
        var runner = w.Host.RunScript(InputScript.Parse("random-input 60 5\nexpect-no-errors\n"));
        Assert.True(runner.Finished, "the run went on to its checks");
        Assert.Single(runner.Failures);
        Assert.Contains("the quitting scene started", runner.Failures[0]);
    }

    [Theory]
    [InlineData("random-input 10\n", "'random-input' takes 2 argument(s)")]
    [InlineData("random-input ten 1\n", "'ten' is not a count or a seed")]
    [InlineData("devices\nrandom-input 10 1\n", "'random-input' after 'devices'")]
    public void Bad_steps_are_refused_with_their_line(string script, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(script, "s"));
        Assert.Contains(expected, e.Message);
    }
}
