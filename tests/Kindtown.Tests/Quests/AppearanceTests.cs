/*
 * Checks how the hero looks on the map: which of the two arts, superBoy or superGirl, is active,
 * and which layers of each piece are visible. A piece is a list of layers that holds those of both
 * arts, so the helpers pick out the ones under one art and read their alpha, 1 for shown and 0 for
 * hidden. The tests change the look by seeding the store, completing a quest, setting avatarMale
 * or tapping in the dialog, then compare the art, the saved values and the reported events.
 */
using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Quests;

public class AppearanceTests
{
    private static float Alpha(GameObject layer) => layer.GetComponent<SpriteRenderer>()!.color.a;

    /// <summary>The layers of one piece on one of the two arts.</summary>
    private static IEnumerable<GameObject> On(GameObject art, List<GameObject> piece) => piece.Where(l => IsUnder(l, art));

    /// <summary>
    /// Climbs from the layer through its parents until it meets the art or runs out at the root.
    /// The layer itself is tested first, so an art counts as being under itself.
    /// </summary>
    private static bool IsUnder(GameObject layer, GameObject art)
    {
        for (var go = layer; go != null; go = go.parent) if (go == art) return true;
        return false;
    }

    /// <summary>
    /// The feet are left out because they go the other way: they show while the boots are hidden.
    /// </summary>
    private static List<GameObject>[] Pieces(gameController gc) =>
        [gc.avatarEmblem, gc.avatarBelt, gc.avatarBoot, gc.avatarGloves, gc.avatarBandanas, gc.avatarMasks, gc.avatarCapeTop, gc.avatarCapeBottom];

    [Fact]
    public void A_new_game_shows_no_piece_and_bare_feet_on_both_arts()
    {
        using var t = new Town(newGame: true);
        var gc = t.Gc;
        foreach (var art in new[] { gc.superBoy!, gc.superGirl! })
        {
            foreach (var piece in Pieces(gc))
            {
                // A check over an empty sequence passes, so the piece must first be known to have
                // layers on this art.
                Assert.NotEmpty(On(art, piece));
                Assert.All(On(art, piece), l => Assert.Equal(0f, Alpha(l)));
            }
            Assert.All(On(art, gc.avatarFoot), l => Assert.Equal(1f, Alpha(l)));
        }
        Assert.True(gc.superBoy!.activeSelf);
        Assert.False(gc.superGirl!.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Finishing_level_3_puts_boots_over_the_feet_of_the_hero_shown(bool male)
    {
        using var t = new Town(s =>
        {
            s.SetInt("avatarMale", male ? 1 : 0);
            s.SetInt("currentLevel", 3);
            s.SetString("completedQuestIDArray", "001002003004005201202203301304"); // all but the school's activities
        });
        var gc = t.Gc;
        var art = male ? gc.superBoy! : gc.superGirl!;
        Assert.True(art.activeSelf);
        // The seeded ids lack 303, so completing it ends level 3, and that is what unlocks the
        // boots.
        gc.questComplete("303");
        Assert.All(On(art, gc.avatarBoot), l => Assert.Equal(1f, Alpha(l)));
        Assert.All(On(art, gc.avatarFoot), l => Assert.Equal(0f, Alpha(l)));
        Assert.Equal(1, t.Store.GetInt("bootEnabled", 0));
        Assert.All(On(art, gc.avatarBelt), l => Assert.Equal(0f, Alpha(l))); // the belt is level 2's
    }

    [Fact]
    public void Switching_from_boy_to_girl_keeps_every_piece_earned()
    {
        using var t = new Town(s =>
        {
            s.SetInt("emblemEnabled", 1);
            s.SetInt("capeEnabled", 1);
            s.SetInt("bootEnabled", 1);
        });
        var gc = t.Gc;
        // The setter does all that is checked below: it swaps the arts, saves the choice and hands
        // the new art's animator to the avatar.
        gc.avatarMale = false;
        Assert.False(gc.superBoy!.activeSelf);
        Assert.True(gc.superGirl!.activeSelf);
        Assert.Equal(0, t.Store.GetInt("avatarMale", 1));
        // The boots were seeded, so the girl's feet must be hidden. The mask was not, so it stays
        // at 0 and shows that pieces not earned are not switched on.
        foreach (var (piece, shown) in new[] { (gc.avatarEmblem, 1f), (gc.avatarCapeTop, 1f), (gc.avatarCapeBottom, 1f), (gc.avatarBoot, 1f), (gc.avatarFoot, 0f), (gc.avatarMasks, 0f) })
            Assert.All(On(gc.superGirl, piece), l => Assert.Equal(shown, Alpha(l)));
        Assert.Same(gc.superGirl.GetComponent<Engine.Animation.Animator>(), gc.avatar!.GetComponent<characterMoveAndAnimate>()!.animator);
    }

    // Whether the boy-or-girl dialog is shown, the hero before and the one set: one event only for a change made
    // while the dialog is shown.
    [Theory]
    [InlineData(true, true, false, "Gender=Female")]
    [InlineData(true, false, true, "Gender=Male")]
    [InlineData(true, true, true, null)]
    [InlineData(false, true, false, null)]
    public void The_hero_choice_is_reported_only_from_the_dialog_and_only_when_it_changes(bool dialogShown, bool before, bool after, string? reported)
    {
        using var t = new Town(s => s.SetInt("avatarMale", before ? 1 : 0));
        // The dialog has to be open before the hero is set, since the setter reports according to
        // what is shown at that moment.
        if (dialogShown) t.Gc.presentDialog(t.Gc.selectGenderDialog!);
        t.Gc.avatarMale = after;
        Assert.Equal(reported == null ? Array.Empty<string>() : new[] { reported }, t.Events("Gender_Selection"));
        // The choice is saved in all four rows, reported or not. The default of -1 keeps a missing
        // key from passing as the girl's 0.
        Assert.Equal(after ? 1 : 0, t.Store.GetInt("avatarMale", -1));
        Assert.Equal(after, t.Gc.superBoy!.activeSelf);
    }

    [Fact]
    public void The_look_pin_opens_the_choice_and_a_tap_on_the_girl_changes_the_hero()
    {
        using var t = new Town();
        t.TapOnMap("pins/pin-099/pin");
        Assert.True(t.Gc.selectGenderDialog!.activeSelf);
        t.W.Host.Click("Canvas/selectGenderDialog/panel/girl");
        t.W.Step();
        Assert.False(t.Gc.selectGenderDialog.activeSelf);
        Assert.True(t.Gc.superGirl!.activeSelf);
        Assert.Equal(new[] { "Gender=Female" }, t.Events("Gender_Selection"));
        Assert.Empty(t.Gc.completedPinQuestIDs); // the look quest completes nothing
    }
}
