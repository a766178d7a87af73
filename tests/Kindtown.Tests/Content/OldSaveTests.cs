using System.Numerics;
using Kindtown.Engine.Storage;

namespace Kindtown.Tests.Content;

/// <summary>
/// Saves made by the first builds (a girl at level 2 with her home on lot 2 and her family; a game at level 4 with
/// the school's activities ticked) load and play on unchanged: continued from the title, the map shows what the
/// child made, and the ids the save holds still mean what they meant.
/// </summary>
public class OldSaveTests
{
    private static (GameWorld world, Neighborhood.DataFolder data, IReadOnlyDictionary<string, string> before) Continue(string fixture)
    {
        var data = new Neighborhood.DataFolder();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "saves", fixture), Path.Combine(data.Path, SavedState.FileName));
        var before = new SavedState(data.Path).Snapshot();
        var w = new GameWorld(dataFolder: data.Path);
        Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Title, 5));
        w.Step();
        w.Host.Click("Canvas/skip");
        w.Advance(1.5f);
        w.Host.Click("Canvas/menuPanel/heroes/hero1"); // the save of the first build is the first hero
        Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Neighborhood, 5));
        w.Step(3);
        return (w, data, before);
    }

    [Fact]
    public void A_level_2_save_of_the_first_build_continues_with_the_home_the_family_and_the_emblem()
    {
        var (w, data, before) = Continue("level2-first-build.json");
        using var _ = data;
        using var __ = w;
        var gc = gameController.sharedController!;
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Equal(2, gc.currentLevel);
        Assert.False(gc.avatarMale);
        Assert.True(gc.emblemEnabled);
        Assert.True(gc.homes[2].activeSelf && gc.homes[2].Find(gc.homeTypes[1])!.activeSelf);
        // the neighbours of lot 2 were met (visits 520 and 521): their pins stay hidden
        Assert.All(gc.homeColliders[2].GetComponent<buildingController>()!.neighborPins, p => Assert.False(p.activeSelf));
        Assert.Equal(new[] { "520", "521" }, gc.homeColliders[2].GetComponent<buildingController>()!.neighborPins
            .Select(p => gameController.pinQuestID(p)));
        Assert.Equal(new[] { "001", "002", "003", "004", "005" }, gc.completedQuests.Select(q => q.id));
        // the saved values are as they were, but for what a start writes back the same
        var after = w.Engine.Store.Snapshot();
        foreach (var (key, value) in before) Assert.True(after.TryGetValue(key, out var now) && now == value, $"{key}: {value} became {now}");

        // and it plays on: the family dialog shows the saved family, the avatar walks
        gc.displayDialogForQuest(w.Scene.FindPath("quests/004")!.GetComponent<quest>()!);
        w.Step();
        Assert.Equal(new[] { 0, 1, 7 }, w.Get<familySelectionDialog>("Canvas/selectFamilyDialog").prefabIndexes);
        w.Host.Click("Canvas/selectFamilyDialog/panel/close");
        var from = gc.avatar!.position;
        w.Host.TapWorld(from + new Vector3(150, -100, 0));
        w.Step(10);
        Assert.NotEqual(from, gc.avatar.position);
    }

    [Fact]
    public void A_level_2_save_of_the_first_build_plays_the_dinner_for_Mrs_Mac_from_her_pin_on_its_home_lot()
    {
        var (w, data, _) = Continue("level2-first-build.json");
        using var _1 = data;
        using var _2 = w;
        var gc = gameController.sharedController!;
        quest Q(string id) => w.Scene.FindPath("quests/" + id)!.GetComponent<quest>()!;
        // level 2 opens at its start, the safety quiz's pin over the save's home (on lot 2)
        Assert.Equal(new[] { "201", "202", "203" }, gc.activeQuests.Select(q => q.id));
        Assert.Contains(Q("201").associatedPins, p => p.activeInHierarchy && p.path.StartsWith("lots/home2/", StringComparison.Ordinal));
        // the quiz and the cooking done (they are played in their own tests), Mrs. Mac waits for her dinner
        gc.pinQuestComplete(Q("201"));
        gc.pinQuestComplete(Q("202"));
        w.Step();
        var dinner = Q("203");
        Assert.Contains(dinner, gc.activeQuests);
        var pin = w.Find("pins/pin-203");
        Assert.True(pin.activeSelf);
        var at = new Vector3(pin.Find("pin")!.GetComponent<Engine.Physics.BoxCollider2D>()!.WorldRect.center, 0);
        gc.moveCamera(at);
        w.Step();
        w.Host.TapWorld(at);
        w.Step();
        Assert.Same(dinner, gc.generalDialog!.GetComponent<generalDialog>()!.associatedQuest);
        for (int i = 1; i < dinner.numOfPages; i++) w.Host.Click($"Canvas/generalDialog/panel/pages/203/p{i}-next");
        w.Host.Click($"Canvas/generalDialog/panel/pages/203/p{dinner.numOfPages}-confirm");
        w.Step();
        var scene = w.Scene.FindPath("questScenes/deliverFood")!.GetComponent<deliverFoodAnimation>()!;
        Assert.Equal(scene.avatarPositions[2], gc.avatar!.position); // the home of the save stands on lot 2
        Assert.True(w.Host.RunUntil(() => gc.completedPinQuestIDs.Contains("203"), 60));
        Assert.Contains("203", gc.completedQuestIDs);
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_4_save_of_the_first_build_keeps_its_activities_points_and_reward()
    {
        var (w, data, before) = Continue("level3-activities-first-build.json");
        using var _ = data;
        using var __ = w;
        var gc = gameController.sharedController!;
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Equal(4, gc.currentLevel);
        Assert.True(gc.inRealLifeInitiated);
        Assert.Equal(60, gc.superPoints);
        Assert.Equal(new[] { "101", "102", "103", "104" }, gc.inRealLifeAvailable.Select(a => a.id));
        Assert.True(gc.bootEnabled && gc.beltEnabled && gc.emblemEnabled);
        // level 4, empty in the first build, now holds Matt's walk and the kind word in the park
        Assert.Contains(gc.activeQuests, q => q.id == "401");
        Assert.Contains(gc.activeQuests, q => q.id == "403");
        var after = w.Engine.Store.Snapshot();
        foreach (var (key, value) in before) Assert.True(after.TryGetValue(key, out var now) && now == value, $"{key}: {value} became {now}");
    }
}
