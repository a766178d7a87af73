using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Input;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Storage;
using Kindtown.Engine.UI;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>
/// No quest scene leaves a child stuck or a save changed: thousands of random taps, drags, wheel turns, pinches and
/// keys while each scene plays raise nothing and every run ends with the map's buttons back; leaving for the title
/// or quitting in the middle of a scene leaves the saved game exactly as it was before the scene, and the quest
/// plays again to its end.
/// </summary>
public class SceneRobustnessTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly Key[] Keys =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Equals, Key.Minus, Key.KeypadPlus, Key.KeypadMinus,
        Key.Enter, Key.Space, Key.Backspace, Key.Tab, Key.Digit1, Key.F3, Key.F11, Key.Escape,
    ];

    private static IEnumerable<string> Errors(GameEngine e) => e.Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    /// <summary>The saved game on disk, as a next launch would read it.</summary>
    /// <summary>The hero's game as its file holds it.</summary>
    private static IReadOnlyDictionary<string, string> OnDisk(Town t) => new SavedState(Path.GetDirectoryName(t.Store.FilePath)!).Snapshot();

    private static void Start(Town t, PlayedScene s)
    {
        t.Gc.displayDialogForQuest(t.Q(s.Quest));
        t.ReadToTheTick(s.Quest);
        Assert.True(t.SceneRunning(), $"{s} starts: scene {t.W.SceneName}, blocker {t.Gc.disableEverythingCollider!.activeSelf}, dialog {DialogShell.Topmost(t.W.Engine)?.name}, quit {t.W.Engine.QuitRequested}, playing {(t.Component(s.Name) as conversationAnimation)?.playing}{(t.Component(s.Name) as journeyAnimation)?.playing}");
    }

    /// <summary>Closes whatever the hand-back opened (a follow-up, a level's closing dialog) the way its tick does.</summary>
    private static void CloseDialogs(Town t)
    {
        // a dialog the random taps opened is closed with its ✕ (confirming it would launch its quest), one without a ✕
        // (a closing dialog, a follow-up) with its tick
        for (int i = 0; i < 5 && DialogShell.Topmost(t.W.Engine) is { } d; i++)
        {
            if (d.shownCloseButton is { } close) t.W.Host.Click(close.gameObject);
            else t.Gc.dismissDialog(d.gameObject);
            t.W.Step();
        }
    }

    [Theory]
    [MemberData(nameof(SceneTown.SceneNames), MemberType = typeof(SceneTown))]
    public void Thousands_of_random_inputs_during_a_scene_raise_nothing_and_every_run_ends_with_the_maps_buttons_back(string name)
    {
        var played = SceneTown.Scene(name);
        using var t = SceneTown.For(played);
        var random = new Random(name.Length * 7919 + 3);
        // A press lands inside the window (the operating system gives a press outside it to another window); a drag
        // that began inside may end anywhere.
        Vector2 Anywhere() => new(random.Next(0, 1280), random.Next(0, 720));
        Vector2 Beyond() => new(random.Next(-200, 1480), random.Next(-200, 920));
        int actions = 0, runs = 0, quits = 0;
        while (actions < 2500)
        {
            Start(t, played);
            var before = t.Store.Snapshot(); // as the scene began (a choice in its dialog is saved as it is made)
            runs++;
            while (t.SceneRunning())
            {
                var host = t.W.Host;
                int roll = random.Next(100);
                if (roll < 30) host.Tap(Anywhere());
                else if (roll < 45)
                {
                    var shown = t.W.Engine.Registered<Selectable>().Where(s => s.IsInteractable() && s.gameObject.rect != null).ToList();
                    if (shown.Count > 0) host.Tap(host.CenterOf(shown[random.Next(shown.Count)].gameObject));
                    else host.Step();
                }
                else if (roll < 55)
                {
                    // a pin, a building, a lot: whatever of the map is in view
                    var things = t.W.Engine.Registered<BoxCollider2D>().Where(c => c.isActiveAndEnabled)
                        .Select(c => host.WorldToReference(new Vector3(c.WorldRect.center, 0))).Where(p => p.X is >= 0 and < 1280 && p.Y is >= 0 and < 720).ToList();
                    if (things.Count > 0) host.Tap(things[random.Next(things.Count)]);
                    else host.Step();
                }
                else if (roll < 68)
                {
                    var from = Anywhere();
                    host.Drag(from, random.Next(4) == 0 ? Beyond() : from + new Vector2(random.Next(-500, 500), random.Next(-300, 300)), random.Next(1, 7));
                }
                else if (roll < 74) host.Wheel(random.Next(-6, 7));
                else if (roll < 86)
                {
                    var key = Keys[random.Next(Keys.Length - (random.Next(8) == 0 ? 0 : 1))]; // escape now and then
                    if (random.Next(3) == 0) host.HoldKey(key, random.Next(1, 20) / 60f);
                    else host.Key(key);
                }
                else if (roll < 90)
                {
                    var a = Anywhere();
                    var b = Anywhere();
                    host.SetTouches(new Touch(0, a, Vector2.Zero, TouchPhase.Began), new Touch(1, b, Vector2.Zero, TouchPhase.Began));
                    host.Step();
                    host.SetTouches(new Touch(0, a + new Vector2(30, 0), new Vector2(30, 0), TouchPhase.Moved),
                        new Touch(1, b - new Vector2(30, 0), new Vector2(-30, 0), TouchPhase.Moved));
                    host.Step();
                    host.SetTouches();
                    host.Step();
                }
                else host.Step(random.Next(1, 12));
                actions++;
                Assert.True(!Errors(t.W.Engine).Any(), string.Join("\n", Errors(t.W.Engine).Take(3)));
                if (t.W.Engine.QuitRequested)
                {
                    // the back key on the map quits: the saved game is as it was before the scene
                    quits++;
                    t.W.Step();
                    Assert.Equal(before.OrderBy(kv => kv.Key), OnDisk(t).OrderBy(kv => kv.Key));
                    t.W.Host.Restart(SceneHandOver.Neighborhood);
                    t.W.Step(2);
                    break;
                }
                Assert.True(t.W.Engine.Time.timeAsDouble < runs * 200, "a scene that never ends");
            }
            CloseDialogs(t);
            Assert.True(t.Gc.questBookButton!.activeSelf && t.Gc.mainMenuButton!.activeSelf, $"{name}, run {runs}: the map's buttons are back: scene {t.W.SceneName}, blocker {t.Gc.disableEverythingCollider!.activeSelf}, dialog {DialogShell.Topmost(t.W.Engine)?.name}, quit {t.W.Engine.QuitRequested}, quits {quits}");
            Assert.False(t.Gc.disableEverythingCollider!.activeSelf, $"{name}, run {runs}: the map answers taps");
        }
        output.WriteLine($"{name}: {actions} random inputs over {runs} runs of the scene, {quits} of them ended by the back key");
        Assert.True(runs >= 2, $"{runs} runs");
        Assert.Empty(Errors(t.W.Engine));
    }

    public static TheoryData<string, string> ScenesAndWaysOut()
    {
        var data = new TheoryData<string, string>();
        foreach (var s in SceneTown.Scenes)
            foreach (var way in new[] { "title", "quit" }) data.Add(s.Name, way);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndWaysOut))]
    public void Leaving_in_the_middle_of_a_scene_keeps_the_save_as_before_it_and_the_quest_plays_again_to_its_end(string name, string way)
    {
        var played = SceneTown.Scene(name);
        using var t = SceneTown.For(played);
        Start(t, played);
        // as the scene began: a choice made in its quest's dialog (a mural, the vegetables) is saved as it is made
        var before = t.Store.Snapshot();
        // the middle: the scene's action under way (a bubble open, or the walk begun)
        t.W.Advance(4.5f);
        Assert.True(t.SceneRunning());
        if (way == "title")
        {
            t.W.Engine.LoadScene(SceneHandOver.Title);
            t.W.Step(3);
            Assert.Equal(SceneHandOver.Title, t.W.SceneName);
            Assert.Equal(before.OrderBy(kv => kv.Key), t.Store.Snapshot().OrderBy(kv => kv.Key));
            t.W.Engine.LoadScene(SceneHandOver.Neighborhood);
            t.W.Step(3);
        }
        else
        {
            t.W.Host.Key(Key.Escape);
            t.W.Step();
            Assert.True(t.W.Engine.QuitRequested);
            Assert.Equal(before.OrderBy(kv => kv.Key), OnDisk(t).OrderBy(kv => kv.Key));
            t.W.Host.Restart(SceneHandOver.Neighborhood);
            t.W.Step(3);
        }
        Assert.Equal(before.OrderBy(kv => kv.Key), t.Store.Snapshot().OrderBy(kv => kv.Key));
        Assert.False(t.SceneRunning());
        Assert.Contains(t.Q(played.Quest), t.Gc.activeQuests);
        Assert.True(t.Gc.questBookButton!.activeSelf);
        // and it plays again, from its pin where it has one, to its end
        if (t.Q(played.Quest).associatedPins.Any(p => p.activeInHierarchy)) t.OpenAndConfirm(played.Quest);
        else Start(t, played);
        Assert.True(t.RunToHandBack());
        if (played.FollowUp != null) t.AnswerAndConfirm(played.FollowUp);
        Assert.Contains(played.Quest, t.Gc.completedQuestIDs);
        Assert.Empty(Errors(t.W.Engine));
    }
}
