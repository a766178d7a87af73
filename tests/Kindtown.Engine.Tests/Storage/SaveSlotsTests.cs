/*
 * Drives SaveSlots on a temporary folder and checks the result from three sides: through the
 * object in use, through a second SaveSlots opened on the same folder as a new launch would do,
 * and through the files on disk. The constructor of SaveSlots does real work, taking over an old
 * save.json in the root and finishing a removal that was cut short, so tests lay out the files
 * before they construct it. xUnit makes a new instance of the class for each test case, so the
 * cases share no folder.
 */
using Kindtown.Engine.Storage;

namespace Kindtown.Engine.Tests.Storage;

/// <summary>
/// Several saved games in one data folder: each slot its own store in its own folder, the shared keys in the
/// computer's store whichever slot reads them, the save of a game without slots taken over by the first slot byte for
/// byte, and a slot removed without touching the others.
/// </summary>
public sealed class SaveSlotsTests : IDisposable
{
    /// <summary>
    /// Four slots, numbered from 1. The keys volume and readToMe go to computer.json, which also
    /// remembers the chosen slot under currentHero; a game goes to save.json in a numbered folder
    /// below heroes.
    /// </summary>
    private static readonly SaveLayout Layout = new(4, ["volume", "readToMe"], "heroes", "computer.json", "currentHero");

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kindtown-slots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The in-memory test never creates the folder; deleting it then raises
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// These paths are spelled out here instead of being asked of SaveSlots, so a change of the
    /// layout on disk fails the tests.
    /// </summary>
    private string SlotFile(int n) => Path.Combine(_dir, "heroes", n.ToString(), "save.json");
    private string SingleFile => Path.Combine(_dir, "save.json");
    private string ComputerFile => Path.Combine(_dir, "computer.json");

    /// <summary>A save as the builds without slots wrote it (indented, keys in order), with a game and a setting.</summary>
    private const string SingleGameSave = """
        {
          "version": 1,
          "values": {
            "avatarMale": {
              "int": 0
            },
            "currentLevel": {
              "int": 2
            },
            "gameSaved": {
              "int": 1
            },
            "readToMe": {
              "int": 1
            },
            "volume": {
              "float": 0.3
            }
          }
        }
        """;

    [Fact]
    public void Each_slot_keeps_its_own_game_and_every_slot_reads_the_computers_keys()
    {
        var slots = new SaveSlots(_dir, Layout);
        slots.Slot(1).SetInt("currentLevel", 3);
        slots.Slot(2).SetInt("currentLevel", 5);
        slots.Slot(1).SetFloat("volume", 0.25f);
        Assert.Equal(0.25f, slots.Slot(2).GetFloat("volume", -1));
        Assert.Equal(3, slots.Slot(1).GetInt("currentLevel", 0));

        // on disk: the game in its slot's file, the setting in the computer's and nowhere else
        var one = new SavedState(Path.GetDirectoryName(SlotFile(1))!);
        // A plain SavedState opened on the slot's folder knows nothing of shared keys, so it shows
        // what that file really holds.
        Assert.Equal(3, one.GetInt("currentLevel", 0));
        Assert.False(one.TryGetRaw("volume", out _, out _));
        var computer = new SavedState(_dir, fileName: "computer.json");
        Assert.Equal(0.25f, computer.GetFloat("volume", -1));
        Assert.False(computer.TryGetRaw("currentLevel", out _, out _));

        // Selecting also writes the choice to disk: the second SaveSlots below starts on slot 2
        // without being told.
        slots.Select(2);
        Assert.Equal(5, slots.Store.GetInt("currentLevel", 0));
        var again = new SaveSlots(_dir, Layout);
        Assert.Equal(2, again.Current);
        Assert.Equal(5, again.Store.GetInt("currentLevel", 0));
        // A slot's snapshot merges its own keys with the shared ones, as text. The remembered slot
        // number, though kept in the same file as volume, is not part of it.
        Assert.Equal(new Dictionary<string, string> { ["currentLevel"] = "3", ["volume"] = "0.25" }, again.Slot(1).Snapshot());
        Assert.True(again.HasSave(1) && again.HasSave(2));
        Assert.False(again.HasSave(3));
        Assert.False(Directory.Exists(Path.GetDirectoryName(SlotFile(3))), "asking about a slot creates nothing");
    }

    /// <summary>
    /// Values that must not be taken as a slot: 0 and -1 lie below the first, 5 is one past the
    /// fourth, the largest int is far outside, and the last two say 2, a real slot, but as a string
    /// and a float instead of an int.
    /// </summary>
    public static TheoryData<string> HostileCurrents => new()
    {
        "{\"int\": 0}", "{\"int\": 5}", "{\"int\": -1}", "{\"int\": 2147483647}", "{\"string\": \"2\"}", "{\"float\": 2.0}",
    };

    [Theory]
    [MemberData(nameof(HostileCurrents))]
    public void A_remembered_slot_that_is_no_slot_plays_the_first(string value)
    {
        Directory.CreateDirectory(_dir);
        // The value is a JSON object already, so it goes in without quotes; doubled braces give
        // single ones in an interpolated string.
        File.WriteAllText(ComputerFile, $"{{\"version\": 1, \"values\": {{\"currentHero\": {value}}}}}");
        Assert.Equal(1, new SaveSlots(_dir, Layout).Current);
    }

    [Fact]
    public void A_save_of_a_game_without_slots_becomes_the_first_slots_game_byte_for_byte()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SingleFile, SingleGameSave);
        // Read before SaveSlots is constructed, because the constructor takes the file away from
        // this place.
        var bytes = File.ReadAllBytes(SingleFile);

        var slots = new SaveSlots(_dir, Layout);

        Assert.False(File.Exists(SingleFile));
        // Equal bytes mean the file was carried over as it was, not written anew. It therefore
        // still contains volume and readToMe, although the computer's store answers for those keys
        // from now on.
        Assert.Equal(bytes, File.ReadAllBytes(SlotFile(1)));
        Assert.Equal(1, slots.Current);
        // Each default differs from the stored value (0 against 2, 1 against 0, 0 against 1), so a
        // key that was not found cannot pass.
        Assert.Equal((2, 0, 1), (slots.Store.GetInt("currentLevel", 0), slots.Store.GetInt("avatarMale", 1), slots.Store.GetInt("readToMe", 0)));
        Assert.Equal(0.3f, slots.Store.GetFloat("volume", -1));
        Assert.Equal(0.3f, slots.Slot(3).GetFloat("volume", -1)); // the setting is the computer's now
        var computer = new SavedState(_dir, fileName: "computer.json");
        Assert.Equal((0.3f, 1), (computer.GetFloat("volume", -1), computer.GetInt("readToMe", 0)));

        // a setting changed later lives in the computer's store; the game's file is not written by the change
        slots.Store.SetFloat("volume", 0.8f);
        Assert.Equal(bytes, File.ReadAllBytes(SlotFile(1)));
        // Constructed for its effect alone: another opening must neither rewrite the slot's file
        // nor copy the old 0.3 still inside it over the 0.8 set since.
        new SaveSlots(_dir, Layout);
        Assert.Equal(bytes, File.ReadAllBytes(SlotFile(1)));
        Assert.Equal(0.8f, new SaveSlots(_dir, Layout).Store.GetFloat("volume", -1));
    }

    /// <summary>
    /// Each case lays out the folder as an interrupted take-over could leave it, with save.json
    /// still in the root. As long as that file is there and the first slot has no game, opening has
    /// to complete the move.
    /// </summary>
    [Theory]
    [InlineData("the settings were copied")]
    [InlineData("the slot's folder was made")]
    [InlineData("the computer has a newer setting")]
    public void A_take_over_stopped_at_any_step_is_finished_at_the_next_opening(string stoppedAfter)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SingleFile, SingleGameSave);
        var bytes = File.ReadAllBytes(SingleFile);
        float computerVolume = 0.3f;
        switch (stoppedAfter)
        {
            // The settings already stand in the computer's store, so copying them a second time
            // must change nothing.
            case "the settings were copied":
                var c = new SavedState(_dir, fileName: "computer.json");
                c.SetFloat("volume", 0.3f);
                c.SetInt("readToMe", 1);
                break;
            case "the slot's folder was made":
                // An empty folder is not a game: the first slot still counts as free and receives
                // the save.
                Directory.CreateDirectory(Path.GetDirectoryName(SlotFile(1))!);
                break;
            case "the computer has a newer setting":
                // The assignment inside the call sets the stored value and the expected one
                // together. The computer's 0.9 must win over the 0.3 in the old save.
                new SavedState(_dir, fileName: "computer.json").SetFloat("volume", computerVolume = 0.9f);
                break;
        }

        var slots = new SaveSlots(_dir, Layout);

        Assert.False(File.Exists(SingleFile));
        Assert.Equal(bytes, File.ReadAllBytes(SlotFile(1)));
        Assert.Equal(computerVolume, slots.Store.GetFloat("volume", -1));
        Assert.Equal(2, slots.Store.GetInt("currentLevel", 0));
    }

    [Fact]
    public void A_save_without_slots_is_left_alone_when_the_first_slot_has_a_game()
    {
        var first = new SaveSlots(_dir, Layout);
        first.Slot(1).SetInt("currentLevel", 6);
        File.WriteAllText(SingleFile, SingleGameSave); // an older build was run on the folder since
        var bytes = File.ReadAllBytes(SingleFile);

        var slots = new SaveSlots(_dir, Layout);

        Assert.Equal(bytes, File.ReadAllBytes(SingleFile));
        Assert.Equal(6, slots.Slot(1).GetInt("currentLevel", 0));
        // The old save's volume of 0.3 is not copied either. When the first slot is taken, neither
        // the game nor the settings are used, and the default comes back.
        Assert.Equal(-1f, slots.Slot(1).GetFloat("volume", -1));
    }

    [Fact]
    public void Removing_a_slot_takes_only_its_game_and_nothing_brings_it_back()
    {
        var slots = new SaveSlots(_dir, Layout);
        slots.Slot(1).SetInt("currentLevel", 2);
        // Held on to across the removal, to show below what a write through the old store does.
        var two = slots.Slot(2);
        two.SetInt("currentLevel", 4);
        slots.Slot(1).SetFloat("volume", 0.5f);
        slots.Select(2);
        // Both files are read after the last write to them; selecting slot 2 changes
        // computer.json, so reading earlier would make the comparison fail.
        var oneBytes = File.ReadAllBytes(SlotFile(1));
        var computerBytes = File.ReadAllBytes(ComputerFile);

        Assert.True(slots.Remove(2));

        // Has to be checked before slots.Store is used again, since that use makes the folder
        // anew.
        Assert.False(Directory.Exists(Path.GetDirectoryName(SlotFile(2))));
        Assert.Equal(oneBytes, File.ReadAllBytes(SlotFile(1)));
        Assert.Equal(computerBytes, File.ReadAllBytes(ComputerFile));
        Assert.False(slots.HasSave(2));
        Assert.Equal(-1, slots.Store.GetInt("currentLevel", -1)); // the slot plays a new, empty game (its folder is back)
        Assert.Equal(0.5f, slots.Store.GetFloat("volume", -1));
        two.SetInt("currentLevel", 5); // the store let go writes nothing, so the removed game does not come back
        Assert.False(File.Exists(SlotFile(2)));
        Assert.Equal(-1, new SaveSlots(_dir, Layout).Slot(2).GetInt("currentLevel", -1));
        Assert.Empty(Directory.GetDirectories(Path.Combine(_dir, "heroes"), ".removed-*"));
        Assert.False(new SaveSlots(_dir, Layout).HasSave(2));
    }

    [Fact]
    public void A_removal_stopped_half_way_is_finished_at_the_next_opening()
    {
        var slots = new SaveSlots(_dir, Layout);
        slots.Slot(3).SetInt("currentLevel", 7);
        // Recreates a removal that got as far as renaming the slot's folder to a name starting
        // with .removed- but not as far as deleting it. The slot is already gone for the player,
        // and the next opening has to clear the rest.
        Directory.Move(Path.GetDirectoryName(SlotFile(3))!, Path.Combine(_dir, "heroes", ".removed-3-20250101-000000-000"));

        var again = new SaveSlots(_dir, Layout);

        Assert.Empty(Directory.GetDirectories(Path.Combine(_dir, "heroes"), ".removed-*"));
        Assert.False(again.HasSave(3));
    }

    [Fact]
    public void A_failing_computer_store_is_told_by_the_game_store_and_the_game_itself_is_still_written()
    {
        var slots = new SaveSlots(_dir, Layout);
        var store = slots.Slot(1);
        store.SetInt("currentLevel", 1);
        var changes = new List<bool>();
        store.WritesFailingChanged += changes.Add;
        var blocker = Path.Combine(_dir, "computer.json.tmp");
        // A folder under the name of the temporary file makes writes of computer.json fail, while
        // the slot's own file can still be written.
        Directory.CreateDirectory(blocker);

        store.SetFloat("volume", 0.4f);
        // The failure is in the shared store, yet the slot's store reports it, so a caller needs
        // to watch just the store it plays with.
        Assert.True(store.WritesFailing);
        store.SetInt("currentLevel", 2);
        Assert.Equal(2, new SavedState(Path.GetDirectoryName(SlotFile(1))!).GetInt("currentLevel", 0));
        Assert.Equal(0.4f, store.GetFloat("volume", -1)); // kept in memory meanwhile

        Directory.Delete(blocker);
        store.SetFloat("volume", 0.6f);
        Assert.False(store.WritesFailing);
        // The event tells changes of state: one entry when writing began to fail and one when it
        // worked again.
        Assert.Equal(new[] { true, false }, changes);
        Assert.Equal(0.6f, new SavedState(_dir, fileName: "computer.json").GetFloat("volume", -1));
    }

    [Fact]
    public void Without_a_folder_the_slots_are_kept_apart_in_memory()
    {
        // With null as the folder nothing goes to disk, but the rules stay: games are separate and
        // settings are shared.
        var slots = new SaveSlots(null, Layout);
        slots.Slot(1).SetInt("currentLevel", 3);
        slots.Slot(4).SetFloat("volume", 0.7f);
        Assert.Equal(-1, slots.Slot(2).GetInt("currentLevel", -1));
        Assert.Equal(0.7f, slots.Slot(1).GetFloat("volume", -1));
        Assert.True(slots.HasSave(1));
        Assert.False(slots.HasSave(4)); // only a setting was written through it
        Assert.True(slots.Remove(1));
        Assert.False(slots.HasSave(1));
    }
}
