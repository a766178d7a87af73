/*
 * Checks how a home is placed on a lot, how a family is put together, and whether certain activity
 * and invitation texts carry their cautions. The home and family tests seed the saved state first,
 * build a Town from it, act through taps or direct calls on the game controller, and then compare
 * the scene, the walking grid and the store. The grid is shared and static, so it can be read only
 * after a Town has been built. The content tests need no Town and read the game's content
 * directly.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;

namespace Kindtown.Tests.Quests;

/// <summary>
/// Home types and lots are both zero-based: type 0 is the cottage and type 1 the townhouse, and lot
/// 2 is homes[2]. A placed home is stored as the two integers homeType and homePosition.
/// </summary>
public class HomeTests
{
    // A point inside the townhouse's footprint on lot 2, and one inside the cottage's on lot 1.
    private static readonly Vector3 TownhouseOnLot2 = new(305, -810, 0), CottageOnLot1 = new(-678, -800, 0);

    /// <summary>
    /// Reads the shared grid at the moment of the call, so the answer changes as homes are placed
    /// or cleared. The point must lie on the grid, because a missing cell throws here instead of
    /// counting as free.
    /// </summary>
    private static bool Blocked(Vector3 at) => GridRect.sharedGridRect!.CellForPostion(at)!.impassable;

    /// <summary>
    /// Looks at each pin's own active flag and not at its parents, so a pin is listed even if
    /// something above it is hidden. The order is that of the colliders and then of the pins within
    /// each, and the tests compare it exactly.
    /// </summary>
    private static IEnumerable<string> ShownNeighbourPins(Town t) =>
        t.Gc.homeColliders.SelectMany(c => c.GetComponent<buildingController>()!.neighborPins).Where(p => p.activeSelf).Select(p => p.name);

    [Fact]
    public void Without_a_saved_home_the_grid_has_no_home_and_the_lots_are_not_lit()
    {
        using var t = new Town();
        Assert.False(t.Gc.homeLots!.activeSelf);
        Assert.False(Blocked(TownhouseOnLot2));
        Assert.False(Blocked(CottageOnLot1));
        Assert.All(t.Gc.homes, h => Assert.All(h.children, type => Assert.False(type.activeSelf)));
        Assert.Empty(ShownNeighbourPins(t));
    }

    [Fact]
    public void A_townhouse_placed_on_lot_2_stands_there_alone_blocks_its_cells_shows_its_neighbours_and_is_saved()
    {
        // The finished quests are stored as three-digit ids run together, here 001 and 002. Quest
        // 003 is left open so that placing the home can be seen to complete it.
        using var t = new Town(s => s.SetString("completedQuestIDArray", "001002"));
        var gc = t.Gc;
        // Choosing a type starts the placement without storing anything: the banner replaces the
        // quest book button until a lot is tapped.
        gc.homeTypeSelected(1);
        Assert.True(gc.placeHomeButton!.gameObject.activeSelf);
        Assert.False(gc.questBookButton!.activeSelf);
        t.TapOnMap("lots/lotTarget2");

        // Goes through every lot and every type, so a second home left standing or a wrong type on
        // the right lot fails as well. With type 1 on lot 2, the one active pair is i = 2, type =
        // 1.
        for (int i = 0; i < gc.homes.Count; i++)
        {
            Assert.Equal(i == 2, gc.homes[i].activeSelf);
            for (int type = 0; type < 3; type++)
                Assert.Equal(i == 2 && type == 1, gc.homes[i].Find(gc.homeTypes[type])!.activeSelf);
        }
        Assert.Equal(new[] { "neighbourPin-2-house2", "neighbourPin-2-house3" }, ShownNeighbourPins(t));
        Assert.True(Blocked(TownhouseOnLot2));
        Assert.False(Blocked(CottageOnLot1));
        // The default of -1 tells a missing value from type 0 or lot 0, which are both valid
        // choices.
        Assert.Equal(1, t.Store.GetInt("homeType", -1));
        Assert.Equal(2, t.Store.GetInt("homePosition", -1));
        Assert.Contains("003", gc.completedQuestIDs);
        Assert.False(gc.placeHomeButton.gameObject.activeSelf);
        Assert.True(gc.questBookButton.activeSelf);
        Assert.Contains(t.Q("004").associatedPins, p => p.activeInHierarchy); // the family pin over the new home
    }

    [Fact]
    public void A_neighbour_already_met_gets_no_pin_when_the_home_is_rebuilt()
    {
        // The home is in the saved state before the town starts, so it is rebuilt at start-up and
        // no placing takes place. The completed pin ids split into 002 and 520. With 520 among
        // them the pin of house2 stays away, while that of house3 still shows.
        using var t = new Town(s =>
        {
            s.SetString("completedQuestIDArray", "001002003004");
            s.SetString("completedPinQuestIDArray", "002520");
            s.SetInt("homeType", 1);
            s.SetInt("homePosition", 2);
        });
        Assert.Equal(new[] { "neighbourPin-2-house3" }, ShownNeighbourPins(t));
        Assert.True(Blocked(TownhouseOnLot2));
        Assert.True(t.Gc.homeLots!.activeSelf);
        Assert.False(t.Gc.homeLots.GetComponent<Engine.Rendering.SpriteRenderer>()!.enabled); // lit only while placing
    }

    /// <summary>
    /// The saved case has a cottage (type 0) on lot 1, and the other has no home at all. In both,
    /// type 2 is picked and then given up, so nothing of that choice may remain.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_placement_by_its_button_puts_back_what_was_saved(bool saved)
    {
        using var t = new Town(s =>
        {
            s.SetString("completedQuestIDArray", "001002");
            if (saved)
            {
                s.SetInt("homeType", 0);
                s.SetInt("homePosition", 1);
            }
        });
        var gc = t.Gc;
        gc.homeTypeSelected(2);
        Assert.All(gc.homes, h => Assert.All(h.children, type => Assert.False(type.activeSelf))); // every lot is free while placing
        t.W.Host.Click("Canvas/placeHomeButton/hint"); // the banner itself does nothing
        Assert.True(gc.placeHomeButton!.gameObject.activeSelf);
        t.W.Host.Click("Canvas/placeHomeButton/close");
        t.W.Step();

        Assert.False(gc.placeHomeButton.gameObject.activeSelf);
        Assert.True(gc.questBookButton!.activeSelf);
        // With a saved home the cottage must be back on lot 1. Without one, the same expression
        // must be false, so one assertion serves both cases.
        Assert.Equal(saved, gc.homes[1].activeSelf && gc.homes[1].Find("cottage")!.activeSelf);
        Assert.All(gc.homes, h => Assert.False(h.Find("bungalow")!.activeSelf));
        // The scene and the grid are separate state: the cottage's cells must be blocked again
        // along with its return, or the hero could walk through it.
        Assert.Equal(saved, Blocked(CottageOnLot1));
        Assert.Equal(saved ? 0 : -1, t.Store.GetInt("homeType", -1));
        Assert.Equal(saved ? 1 : -1, t.Store.GetInt("homePosition", -1));
        Assert.Equal(saved, gc.homeLots!.activeSelf);
        Assert.Equal(saved, gc.completedQuestIDs.Contains("003")); // a saved home counts its quest at start-up
    }

    [Fact]
    public void A_lot_tapped_while_nothing_is_being_placed_walks_the_hero_there_and_places_nothing()
    {
        using var t = new Town();
        var lot = t.W.Find("lots/lotTarget2");
        // The target is read before the tap, since it is what the stored position is compared with
        // afterwards.
        var target = lot.GetComponent<buildingController>()!.mainCharTarget!.position;
        t.TapOnMap("lots/lotTarget2");
        // What is stored is the hero's destination and not the place reached so far, so the values
        // match the target exactly while the walk is still going on.
        Assert.Equal(target.X, t.Store.GetFloat("avatarX", 0));
        Assert.Equal(target.Y, t.Store.GetFloat("avatarY", 0));
        Assert.Equal(-1, t.Store.GetInt("homeType", -1));
        Assert.False(t.Gc.homes[2].Find("townhouse")!.activeSelf);
        Assert.False(Blocked(TownhouseOnLot2));
        t.W.Advance(1);
        Assert.NotEqual(Vector3.Zero, t.Gc.avatar!.position); // on its way
    }
}

public class FamilyTests
{
    /// <summary>
    /// Seeds the family, one digit per member, and opens the dialog by way of quest 004. The caller
    /// owns the returned Town. A tuple cannot be taken apart in a using declaration, so each test
    /// disposes of it through a second variable.
    /// </summary>
    private static (Town t, familySelectionDialog d) Open(string saved)
    {
        var t = new Town(s => s.SetString("familyArray", saved));
        t.Gc.displayDialogForQuest(t.Q("004"));
        return (t, t.Gc.selectFamilyDialog!.GetComponent<familySelectionDialog>()!);
    }

    [Fact]
    public void A_saved_family_comes_back_in_its_order_without_a_sound()
    {
        var (t, d) = Open("220");
        using var _ = t;
        var pop = d.GetComponent<AudioSource>()!;
        // Restoring three members leaves the play counter at 0, so the single added member below
        // brings it to exactly 1.
        Assert.Equal(0, pop.playGeneration);
        // Each digit is a member's index and repeats are allowed: "220" gives two of member 2 and
        // then one of member 0, neither sorted nor merged.
        Assert.Equal(new[] { 2, 2, 0 }, d.prefabIndexes!);
        Assert.Equal(new[] { "member-grandma", "member-grandma", "member-mum" },
            d.instantiatedFamilyMembers!.Select(m => m.name.Replace("(Clone)", "")));
        Assert.All(d.instantiatedFamilyMembers!, m => Assert.Same(d.familyMembersLayout, m.parent));
        d.addFamilyMember(8);
        Assert.Equal(1, pop.playGeneration); // a member the child adds does pop
    }

    [Fact]
    public void Removing_the_middle_of_three_and_finishing_saves_the_other_two_and_completes_the_quest()
    {
        var (t, d) = Open("");
        using var _ = t;
        t.W.Host.Click("Canvas/selectFamilyDialog/panel/palette/add-bigSister");
        t.W.Host.Click("Canvas/selectFamilyDialog/panel/palette/add-mum");
        t.W.Host.Click("Canvas/selectFamilyDialog/panel/palette/add-dog");
        t.W.Step();
        // The indexes follow the order of the taps (big sister 4, mum 0, dog 8) and not the order
        // of the palette.
        Assert.Equal(new[] { 4, 0, 8 }, d.prefabIndexes!);
        // Tapping a member in the row removes that one by its position: position 1 is mum, which
        // leaves 4 and 8.
        t.W.Host.Click(d.instantiatedFamilyMembers![1]);
        t.W.Step();
        Assert.Equal(new[] { 4, 8 }, d.prefabIndexes!);
        // Three additions and one removal make four sounds, so taking a member away pops too.
        Assert.Equal(4, d.GetComponent<AudioSource>()!.playGeneration);
        t.W.Host.Click("Canvas/selectFamilyDialog/panel/finish");
        t.W.Step();
        Assert.Equal("48", t.Store.GetString("familyArray", ""));
        Assert.Contains("004", t.Gc.completedQuestIDs);
        Assert.False(t.Gc.selectFamilyDialog!.activeSelf);
        // Finishing empties both the list and the objects under the layout. Members left behind
        // would show up again beside the restored ones at the next opening.
        Assert.Empty(d.instantiatedFamilyMembers!);
        Assert.Empty(t.W.Find("Canvas/selectFamilyDialog/panel/familyMembers/familyMembersLayout").children);
    }

    [Fact]
    public void Closing_without_finishing_forgets_the_changes()
    {
        var (t, d) = Open("13");
        using var _ = t;
        // The member is added to the open dialog alone. Closing leaves "13" in the store, and the
        // second opening builds its list from there, so member 9 is gone.
        d.addFamilyMember(9);
        d.closeTapped();
        t.W.Step();
        Assert.Equal("13", t.Store.GetString("familyArray", ""));
        Assert.DoesNotContain("004", t.Gc.completedQuestIDs);
        t.Gc.displayDialogForQuest(t.Q("004"));
        Assert.Equal(new[] { 1, 3 }, d.prefabIndexes!);
    }

    [Fact]
    public void The_row_to_choose_from_marks_every_member_already_in_the_family()
    {
        var (t, d) = Open("017");
        using var _ = t;
        // Turns the lit marks into their positions. A mark's position is the member's index, so
        // the result compares directly with the digits of the saved family.
        int[] Marked() => d.chosenMarks.Select((m, i) => (m, i)).Where(x => x.m.activeSelf).Select(x => x.i).ToArray();
        // Ten members have the indexes 0 to 9, which is why one digit each is enough in
        // familyArray.
        Assert.Equal(10, d.chosenMarks.Count);
        Assert.Equal(new[] { 0, 1, 7 }, Marked());
        t.W.Host.Click("Canvas/selectFamilyDialog/panel/palette/add-dog");
        Assert.Equal(new[] { 0, 1, 7, 8 }, Marked());
        // This index is a position in the family row and not a member number. The row is 0, 1, 7,
        // 8 here, so position 0 happens to hold member 0, whose mark goes out.
        t.W.Host.Click(d.instantiatedFamilyMembers![0]);
        t.W.Step();
        Assert.Equal(new[] { 1, 7, 8 }, Marked());
        d.closeTapped();
        Assert.Empty(Marked());
    }
}

public class ContentForChildrenTests
{
    /// <summary>What a parent asked of the words: nothing a child should do alone that needs a grown-up, no food to
    /// share (schools' allergy rules), a hug only when asked.</summary>
    [Theory]
    [InlineData("101", "toy", "snack")]
    [InlineData("102", "Ask before", "")]
    [InlineData("103", "grown-up", "stool")]
    [InlineData("108", "grown-up", "")]
    public void Activities_that_need_care_say_so(string id, string says, string never)
    {
        // Single fails if the id is missing or used twice, so a renumbered activity cannot slip
        // past the check.
        var activity = GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder).Activities.Activities.Single(a => a.Id == id);
        Assert.Contains(says, activity.Description);
        // A row without a forbidden word has to skip this check, because every string contains the
        // empty one.
        if (never != "") Assert.DoesNotContain(never, activity.Description);
    }

    [Fact]
    public void The_bakers_invitation_is_with_a_grown_up()
    {
        var crumb = GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder).Neighbours.Neighbours["house1"];
        Assert.Contains("with your grown-up", crumb.Text);
    }
}
