/*
 * Holds the shipped sound files against a table of names, allowed lengths and loop flags. The
 * theory loads and renders each row's sound through one shared SoundLibrary, and the last test
 * looks the other way, for files that have no row. A new sound therefore needs both its file and a
 * row in Sounds.
 */
using Kindtown.Engine.Audio.Synth;

namespace Kindtown.Engine.Tests.Audio;

/// <summary>Every sound the game ships: it reads, renders within bounds, and has the length its use needs.</summary>
public class SoundAssetTests
{
    /// <summary>
    /// Walks up from the test binaries until a folder holding assets/sound appears. Being static
    /// and lazy, the library is built once and shared by the theory's rows.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Library = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "sound"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return new SoundLibrary(Path.Combine(dir!.FullName, "assets", "sound"));
    });

    public static TheoryData<string, double, double, bool> Sounds => new()
    {
        // name, shortest and longest length in seconds, loops
        { "pop", 0.03, 0.3, false }, { "click", 0.01, 0.15, false }, { "tick", 0.05, 0.4, false },
        { "success", 0.3, 1.5, false }, { "failure", 0.3, 1.5, false }, { "fanfare", 2, 3.2, false },
        { "whoosh", 0.15, 0.8, false }, { "boiling", 2, 2, true }, { "splash", 0.3, 1.5, false },
        { "chop", 0.03, 0.3, false }, { "kick", 0.1, 0.5, false }, { "cheer", 1.6, 2.4, false },
        { "aw", 0.8, 1.3, false }, { "spray", 0.3, 1.5, false }, { "paint", 0.2, 1, false },
        { "sparkle", 0.4, 1.5, false }, { "step", 0.02, 0.2, false }, { "snap", 0.03, 0.3, false },
        { "intro", 6, 8, false }, { "menu-loop", 30, 45, true }, { "neighborhood-loop", 40, 60, true },
        { "music1", 20, 30, false }, { "music2", 20, 30, false }, { "music3", 20, 30, false }, { "music4", 20, 30, false },
        { "hero-fanfare", 5, 7.5, false },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_renders_cleanly(string name, double shortest, double longest, bool loops)
    {
        var def = Library.Value.GetDefinition(name);
        Assert.Equal(loops, def.Loop);
        var clip = Library.Value.Get(name);
        // The millisecond of slack matters where both limits are equal, as for "boiling", which
        // must last 2 s.
        Assert.InRange(clip.Length, shortest - 1e-3, longest + 1e-3);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
        // The lower bound catches a sound that renders but is nearly silent.
        Assert.InRange(SignalMath.Peak(clip.Samples), 0.05, Synthesizer.PeakLimit + 1e-4);
        // A first or last sample away from zero would be heard as a click, in a loop at each turn.
        Assert.True(Math.Abs(clip.Samples[0]) < 1e-3 && Math.Abs(clip.Samples[^1]) < 1e-3, "starts and ends at silence");
    }

    [Fact]
    public void Every_sound_file_is_one_the_game_knows()
    {
        var known = Sounds.Select(row => (string)row[0]).ToHashSet();
        // Only unknown files are caught here; a row without a file fails in the theory above.
        Assert.DoesNotContain(Library.Value.Names, n => !known.Contains(n));
    }
}
