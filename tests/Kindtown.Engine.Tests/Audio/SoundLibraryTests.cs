/*
 * Runs SoundLibrary against a temporary folder with one good sound, one with a bad note and one
 * file that is no sound. The tests cover listing, shared rendering, error reports and rendering
 * ahead of use. xUnit creates the class anew for each test, so the constructor and Dispose give
 * each test its own folder.
 */
using Kindtown.Engine.Audio;
using Kindtown.Engine.Audio.Synth;

namespace Kindtown.Engine.Tests.Audio;

public sealed class SoundLibraryTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test runs that overlap from sharing a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kindtown-sounds-" + Guid.NewGuid().ToString("N"));

    public SoundLibraryTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "beep.yaml"), "tracks:\n  - instrument: { wave: triangle }\n    notes: \"C5:1/2 G5\"\n");
        File.WriteAllText(Path.Combine(_dir, "broken.yaml"), "tracks:\n  - instrument: { wave: sine }\n    notes: \"C4 Q9\"\n");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a sound");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Sounds_render_once_and_are_shared_between_threads()
    {
        var library = new SoundLibrary(_dir, 22050);
        // The broken file is listed too: its contents matter only when it is rendered.
        Assert.Equal(new[] { "beep", "broken" }, library.Names);

        var clips = new AudioClip[16];
        Parallel.For(0, clips.Length, i => clips[i] = library.Get("beep"));
        // Same compares references, so a second rendering with equal samples would fail here.
        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.Same(clips[0], library.Get("beep"));
        Assert.Equal("beep", clips[0].Name);
        Assert.Equal(22050, clips[0].SampleRate);
        Assert.InRange(clips[0].Length, 0.5, 0.7);
    }

    [Fact]
    public void Missing_and_broken_sounds_say_what_is_wrong()
    {
        var library = new SoundLibrary(_dir);
        var missing = Assert.Throws<FileNotFoundException>(() => library.Get("boop"));
        Assert.Contains(Path.Combine(_dir, "boop.yaml"), missing.Message);
        Assert.False(library.Contains("notes"));

        var broken = Assert.Throws<SoundFormatException>(() => library.Get("broken"));
        Assert.Equal((3, "Q9"), (broken.Line, broken.Token));
        // A name with a path in it is refused as an argument. Assert.Throws wants the exact type,
        // so a FileNotFoundException would not pass.
        Assert.Throws<ArgumentException>(() => library.Get("../beep"));
    }

    [Fact]
    public async Task Pre_rendering_renders_on_the_thread_pool_and_reports_bad_files()
    {
        var library = new SoundLibrary(_dir);
        await library.PreRenderAsync(new[] { "beep" });
        Assert.NotEmpty(library.Get("beep").Samples);
        // One bad file fails the whole task, even though "beep" is good.
        await Assert.ThrowsAsync<SoundFormatException>(() => library.PreRenderAsync(new[] { "beep", "broken" }));
    }
}
