/*
 * Checks SavedState, a store of typed values kept in save.json, and SavedLists, which packs lists
 * into strings. Most tests write through one store and read through a second on the same folder,
 * as a new launch would. Loading happens in the constructor, so tests of damaged files write
 * save.json first, then look for the copy put aside as save.json.corrupt-* and for the logged
 * line. Failing writes are provoked with a folder in the way, and a separate writer process is
 * killed again and again to check that saving is atomic.
 */
using System.Diagnostics;
using Kindtown.Engine.Storage;

namespace Kindtown.Engine.Tests.Storage;

public sealed class SavedStateTests : IDisposable
{
    /// <summary>
    /// New for each test case, as xUnit makes an instance per case. The tests that expect exactly
    /// one file set aside depend on starting from an empty place.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kindtown-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_keep_their_type_and_survive_a_new_launch()
    {
        var store = new SavedState(_dir);
        Assert.Equal(7, store.GetInt("missing", 7));
        store.SetInt("gameSaved", 1);
        store.SetFloat("volume", 0.25f);
        store.SetString("nextScene", "title");
        // A stored empty string is a value of its own and must not be mistaken for a missing key,
        // which would give the default.
        store.SetString("empty", "");
        var again = new SavedState(_dir);
        Assert.Equal(1, again.GetInt("gameSaved", 0));
        Assert.Equal(0.25f, again.GetFloat("volume", -1));
        Assert.Equal("title", again.GetString("nextScene", "neighborhood"));
        Assert.Equal("", again.GetString("empty", "default"));
        // read as another type: the default
        Assert.Equal(-1f, again.GetFloat("gameSaved", -1));
        Assert.Equal(-1, again.GetInt("volume", -1));
        Assert.Equal("d", again.GetString("gameSaved", "d"));
        // Setting a key replaces its type as well as its value: the int 1 is gone, and reading an
        // int gives the default 0.
        again.SetFloat("gameSaved", 2.5f);
        Assert.Equal(0, again.GetInt("gameSaved", 0));
    }

    /// <summary>
    /// Three ways to be unreadable: text that is not JSON, good JSON whose single value has no
    /// known type, and a file of zero length.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"values\": {\"a\": {\"colour\": 3}}}")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "save.json"), content);
        var logged = new List<string>();
        var store = new SavedState(_dir, logged.Add);
        Assert.Equal(0, store.GetInt("a", 0));
        Assert.Single(Directory.GetFiles(_dir, "save.json.corrupt-*"));
        Assert.Contains(logged, l => l.Contains("could not be read"));
        // Setting the bad file aside leaves the name free, so the store can save again and the
        // next launch reads a good file.
        store.SetInt("a", 5);
        Assert.Equal(5, new SavedState(_dir).GetInt("a", 0));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_as_a_good_file()
    {
        Directory.CreateDirectory(_dir);
        var body = "{\"version\": 1, \"values\": {\"currentLevel\": {\"int\": 3}}}";
        // The mark is put in front by hand, because Encoding.UTF8.GetBytes returns the text's
        // bytes without one.
        File.WriteAllBytes(Path.Combine(_dir, "save.json"), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(body)]);
        var store = new SavedState(_dir);
        Assert.Equal(3, store.GetInt("currentLevel", 1));
        Assert.Empty(Directory.GetFiles(_dir, "save.json.corrupt-*"));
        Assert.Equal("", store.LoadReport);
    }

    [Fact]
    public void Values_that_cannot_be_read_are_set_aside_and_every_good_value_is_kept()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "save.json");
        // Good and bad values side by side. The bad ones are text where a number belongs, a number
        // where text belongs, an int beyond 2147483647, and a bare 7 without the object that names
        // its type.
        File.WriteAllText(file, """
            {"version": 1, "values": {
              "currentLevel": {"int": 2},
              "avatarX": {"float": 12.5},
              "homeType": {"int": "two"},
              "volume": {"float": "loud"},
              "completedQuestIDArray": {"string": "001002"},
              "familyArray": {"string": 302},
              "huge": {"int": 99999999999},
              "odd": 7
            }}
            """);
        // Both stores below log into this one list, so a single entry at the end also proves that
        // the second launch reported nothing.
        var logged = new List<string>();
        var store = new SavedState(_dir, logged.Add);
        Assert.Equal(2, store.GetInt("currentLevel", 1));
        Assert.Equal(12.5f, store.GetFloat("avatarX", 0));
        Assert.Equal("001002", store.GetString("completedQuestIDArray", ""));
        // TryGetRaw tells a missing key apart from one that holds a default value, which the typed
        // getters cannot do.
        foreach (var bad in new[] { "homeType", "volume", "familyArray", "huge", "odd" })
            Assert.False(store.TryGetRaw(bad, out _, out _), bad);
        // one line names the bad keys and where the file as it was is kept, with the bad values in it
        var line = Assert.Single(logged);
        Assert.Contains("'homeType'", line);
        Assert.Contains("'odd'", line);
        var aside = Assert.Single(Directory.GetFiles(_dir, "save.json.corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), line);
        Assert.Contains("\"two\"", File.ReadAllText(aside));
        // the save now holds only the good values: the next launch sets nothing aside again
        var again = new SavedState(_dir, logged.Add);
        Assert.Equal(2, again.GetInt("currentLevel", 1));
        Assert.Single(logged);
        Assert.Single(Directory.GetFiles(_dir, "save.json.corrupt-*"));
    }

    [Fact]
    public async Task A_save_that_is_not_a_regular_file_is_refused_at_once_like_a_corrupt_one()
    {
        // The test needs the mkfifo command; on other systems it ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "save.json");
        using (var mk = Process.Start("mkfifo", file)) await mk.WaitForExitAsync();
        // Loaded on another thread, so that an opening that blocks runs into the five seconds
        // below instead of hanging the whole test run.
        var load = Task.Run(() => new SavedState(_dir));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(5000))); // opening a FIFO must not wait for a writer
        var store = await load;
        Assert.Equal(0, store.GetInt("a", 0));
        Assert.Single(Directory.GetFiles(_dir, "save.json.corrupt-*"));
        // The FIFO has been moved aside by now, so this write can create a regular file under the
        // name.
        store.SetInt("a", 4);
        Assert.Equal(4, new SavedState(_dir).GetInt("a", 0));
    }

    [Fact]
    public void Failing_writes_keep_the_values_in_memory_and_the_next_good_write_saves_them_all()
    {
        var logged = new List<string>();
        var store = new SavedState(_dir, logged.Add);
        var changes = new List<bool>();
        store.WritesFailingChanged += changes.Add;
        // Written while nothing is in the way, so the first failure comes with b and is a change
        // of state.
        store.SetInt("a", 1);
        var blocker = Path.Combine(_dir, "save.json.tmp");
        Directory.CreateDirectory(blocker); // a folder in the way of the temporary file: every write fails
        store.SetInt("b", 2);
        store.SetString("c", "three");
        Assert.True(store.WritesFailing);
        Assert.Equal(2, store.GetInt("b", 0));
        // A second store sees the disk alone, where b has not arrived, although the first store
        // already answers 2 for it.
        Assert.Equal(-1, new SavedState(Path.Combine(_dir)).GetInt("b", -1));
        Directory.Delete(blocker);
        // One write carries the whole store, not just the key being set: b and c, which failed
        // before, reach the disk together with d.
        store.SetInt("d", 4);
        Assert.False(store.WritesFailing);
        var again = new SavedState(_dir);
        Assert.Equal((1, 2, "three", 4), (again.GetInt("a", 0), again.GetInt("b", 0), again.GetString("c", ""), again.GetInt("d", 0)));
        Assert.Equal(new[] { true, false }, changes);
        Assert.Single(logged, l => l.StartsWith("error:")); // one line for the run of failures, not one per write
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_a_store_in_memory()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "in-the-way");
        File.WriteAllText(file, "");
        // The parent of this folder is a regular file, so the folder cannot be created. The
        // constructor must not throw, and values are still kept for the session.
        var store = new SavedState(Path.Combine(file, "kindtown"));
        store.SetInt("a", 3);
        Assert.Equal(3, store.GetInt("a", 0));
        Assert.True(store.WritesFailing);
    }

    /// <summary>
    /// Runs the writer 30 times on the same folder and kills it at varying moments. After each kill
    /// the store must load without being set aside, hold at least the last number the writer
    /// printed, and have a pair that fits its counter.
    /// </summary>
    [Fact]
    public void A_process_killed_while_writing_never_leaves_a_torn_or_lost_store()
    {
        var writer = WriterPath();
        int kills = 0, lastAcknowledged = 0;
        // The fixed seed repeats the same waits on each run; the exact point of the kill still
        // depends on how the system schedules the processes.
        var random = new Random(7);
        while (kills < 30)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(_dir);
            using var p = Process.Start(psi)!;
            // Shared with the reading thread, hence the Volatile calls. It starts at the last
            // known counter, so the wait below ends when this round's writer reports a higher
            // number.
            int acked = lastAcknowledged;
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null) Volatile.Write(ref acked, int.Parse(line));
            });
            // wait until it has written something, then kill it at a random moment
            var sw = Stopwatch.StartNew();
            while (Volatile.Read(ref acked) <= lastAcknowledged && sw.ElapsedMilliseconds < 20000) Thread.Sleep(1);
            // Waits 0 to 24 ms more, so that kills land at different points of a write.
            Thread.Sleep(random.Next(0, 25));
            p.Kill();
            p.WaitForExit();
            // The test waits for its child on purpose: a kill and its aftermath are the thing measured.
#pragma warning disable xUnit1031
            reader.Wait(5000);
#pragma warning restore xUnit1031
            kills++;

            // Opened after the process has ended and its output has been read, so the numbers
            // printed just before the kill are counted too.
            var store = new SavedState(_dir);
            Assert.Empty(Directory.GetFiles(_dir, "save.json.corrupt-*"));
            int counter = store.GetInt("counter", -1);
            // The store may be ahead of the output, since the kill can fall between saving and
            // printing: 41 found with 40 printed is fine, 39 found with 40 printed is a lost
            // write.
            Assert.True(counter >= Volatile.Read(ref acked), $"lost a write: found {counter}, {acked} was acknowledged");
            var pair = store.GetString("pair", "").Split(':');
            Assert.Equal(3, pair.Length);
            // The same number stands at both ends of the string, so a value cut short or mixed
            // from two writes would show.
            Assert.Equal(pair[0], pair[2]);
            // For example, a kill between the two writes leaves pair 42 with counter 41.
            Assert.InRange(int.Parse(pair[0]), counter, counter + 1); // the pair is set just before the counter
            lastAcknowledged = counter;
        }
        // The counter must have passed 30 after 30 rounds, so the checks above cannot have
        // succeeded on a store that nobody wrote to.
        Assert.True(lastAcknowledged > kills, "each writer should have written at least once");
    }

    private static string WriterPath()
    {
        // Climbs from the test's output folder until a folder contains Kindtown.sln; at the root
        // of the drive Parent is null and the assertion below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kindtown.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Takes the build configuration from the test's own path, so that the writer of the same
        // build is run; without a Release folder in the path it is Debug.
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var path = Path.Combine(dir!.FullName, "tests", "Kindtown.StoreWriter", "bin", config, "net10.0", "Kindtown.StoreWriter.dll");
        Assert.True(File.Exists(path), $"the writer is built with the tests: {path}");
        return path;
    }
}

public class SavedListTests
{
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("001004007", new[] { "001", "004", "007" })]
    [InlineData("00100", new[] { "001" })]        // a broken tail is not an id
    [InlineData("ab", new string[0])]
    public void Id_strings_decode_to_their_whole_three_character_pieces(string text, string[] ids)
    {
        Assert.Equal(ids, SavedLists.DecodeIds(text));
        // The way back holds for whole pieces alone: 00100 decodes to 001, which encodes to three
        // characters, not five.
        if (text.Length % 3 == 0) Assert.Equal(text, SavedLists.EncodeIds(ids));
    }

    [Theory]
    [InlineData("303", new[] { 3, 0, 3 })]
    [InlineData("", new int[0])]
    [InlineData("2a-9", new[] { 2, 9 })]          // characters that are not digits are skipped
    public void Digit_strings_hold_one_value_per_digit(string text, int[] values)
    {
        Assert.Equal(values, SavedLists.DecodeDigits(text));
        // Skipped characters are lost, so 2a-9 would come back as 29; the round trip is checked
        // for pure digits.
        if (text.All(char.IsAsciiDigit)) Assert.Equal(text, SavedLists.EncodeDigits(values));
    }
}
