using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Desktop;

/// <summary>The script steps for runs whose input comes from the real devices: waiting for a check, handing
/// the input over, and checking the camera.</summary>
public class ScriptStepTests
{
    /// <summary>A camera at (0, 0), size 360, that moves right by 100 units a second once "go" is set.</summary>
    private sealed class Mover : Component
    {
        protected override void Update()
        {
            if (engine.Store.GetInt("go", 0) == 1) transform.localPosition += new Vector3(100 * Time.deltaTime, 0, 0);
        }
    }

    private static HeadlessHost Host()
    {
        var registry = new SceneRegistry().Register("cam", s =>
        {
            var cam = s.CreateObject("camera");
            cam.localPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().orthographicSize = 360;
            cam.AddComponent<Mover>();
        });
        var host = new HeadlessHost(registry, HostRun.TempFolder(), HostRun.TempFolder());
        host.Start("cam");
        host.Step();
        return host;
    }

    [Fact]
    public void Within_waits_for_a_check_and_fails_with_the_last_finding_when_time_runs_out()
    {
        using var h = Host();
        var runner = h.RunScript(InputScript.Parse("""
            expect-camera x below 1
            set-int go 1
            within 2 expect-camera x above 50
            expect-camera x below 80
            within 0.5 expect-camera x above 1000
            expect-camera size above 359
            expect-camera size below 359
            """));

        Assert.Equal(4, runner.Passes.Count);
        Assert.Equal(2, runner.Failures.Count);
        Assert.StartsWith("line 5: within 0.5 expect-camera x above 1000: not within 0.5 s: the camera's x is ", runner.Failures[0]);
        Assert.Equal("line 7: expect-camera size below 359: the camera's size is 360", runner.Failures[1]);
        // The wait ended as soon as the check held (about half a second in), not at its limit.
        Assert.InRange(h.Engine.Time.time, 1.0f, 1.2f);
    }

    [Theory]
    [InlineData("devices\nwait 1\nclick 10 10\n", "s:3: 'click' after 'devices' (line 1): from there the devices give the input")]
    [InlineData("wait 1\ndevices\ntap Canvas/x\n", "s:3: 'tap' after 'devices' (line 2)")]
    [InlineData("within soon expect-scene title\n", "s:1: 'soon' is not a number")]
    [InlineData("within 3 wait 1\n", "s:1: 'within' takes a time and a check (expect-...), got 'wait'")]
    [InlineData("within 3 expect-int level\n", "s:1: 'expect-int' takes 2 argument(s), got 1")]
    [InlineData("within 3 expect-int level two\n", "s:1: 'two' is not an integer")]
    [InlineData("expect-camera z above 1\n", "s:1: 'expect-camera' takes x, y or size, then below or above, then a number")]
    [InlineData("expect-camera x near 1\n", "s:1: 'expect-camera' takes x, y or size")]
    [InlineData("expect-camera x above far\n", "s:1: 'far' is not a number")]
    public void Bad_steps_are_refused_naming_the_line(string script, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(script, "s"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void After_devices_the_script_leaves_the_input_alone()
    {
        using var h = Host();
        var runner = new ScriptRunner(InputScript.Parse("wait 0.05\ndevices\nwait 0.2\n"), h);
        var input = h.Input;
        // Frames of the script's own input first: it clears what the devices would have put there.
        input.Press(new Vector2(5, 5));
        runner.BeforeFrame(input);
        Assert.Empty(input.PointerEvents);
        while (!runner.Devices && runner.BeforeFrame(input)) h.Engine.Frame(input, 1f / 60);
        // From there on, what the host read from the devices stays as it was read.
        input.Press(new Vector2(7, 7));
        input.KeysPressed.Add(Kindtown.Engine.Input.Key.Space);
        input.WheelNotches = 1;
        Assert.True(runner.BeforeFrame(input));
        Assert.Single(input.PointerEvents);
        Assert.Equal(new Vector2(7, 7), input.PointerPosition);
        Assert.True(input.PointerHeld);
        Assert.Contains(Kindtown.Engine.Input.Key.Space, input.KeysPressed);
        Assert.Equal(1, input.WheelNotches);
    }
}
