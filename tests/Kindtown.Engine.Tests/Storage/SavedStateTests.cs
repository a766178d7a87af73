using System.Diagnostics;
using Kindtown.Engine.Storage;

namespace Kindtown.Engine.Tests.Storage;

public sealed class SavedStateTests : IDisposable
{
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
        again.SetFloat("gameSaved", 2.5f);
        Assert.Equal(0, again.GetInt("gameSaved", 0));
    }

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
        store.SetInt("a", 5);
        Assert.Equal(5, new SavedState(_dir).GetInt("a", 0));
    }

    [Fact]
    public void A_process_killed_while_writing_never_leaves_a_torn_or_lost_store()
    {
        var writer = WriterPath();
        int kills = 0, lastAcknowledged = 0;
        var random = new Random(7);
        while (kills < 30)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(_dir);
            using var p = Process.Start(psi)!;
            int acked = lastAcknowledged;
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null) Volatile.Write(ref acked, int.Parse(line));
            });
            // wait until it has written something, then kill it at a random moment
            var sw = Stopwatch.StartNew();
            while (Volatile.Read(ref acked) <= lastAcknowledged && sw.ElapsedMilliseconds < 20000) Thread.Sleep(1);
            Thread.Sleep(random.Next(0, 25));
            p.Kill();
            p.WaitForExit();
            reader.Wait(5000);
            kills++;

            var store = new SavedState(_dir);
            Assert.Empty(Directory.GetFiles(_dir, "save.json.corrupt-*"));
            int counter = store.GetInt("counter", -1);
            Assert.True(counter >= Volatile.Read(ref acked), $"lost a write: found {counter}, {acked} was acknowledged");
            var pair = store.GetString("pair", "").Split(':');
            Assert.Equal(3, pair.Length);
            Assert.Equal(pair[0], pair[2]);
            Assert.InRange(int.Parse(pair[0]), counter, counter + 1); // the pair is set just before the counter
            lastAcknowledged = counter;
        }
        Assert.True(lastAcknowledged > kills, "each writer should have written at least once");
    }

    private static string WriterPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kindtown.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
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
        if (text.Length % 3 == 0) Assert.Equal(text, SavedLists.EncodeIds(ids));
    }

    [Theory]
    [InlineData("303", new[] { 3, 0, 3 })]
    [InlineData("", new int[0])]
    [InlineData("2a-9", new[] { 2, 9 })]          // characters that are not digits are skipped
    public void Digit_strings_hold_one_value_per_digit(string text, int[] values)
    {
        Assert.Equal(values, SavedLists.DecodeDigits(text));
        if (text.All(char.IsAsciiDigit)) Assert.Equal(text, SavedLists.EncodeDigits(values));
    }
}
