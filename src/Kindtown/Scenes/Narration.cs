using System.Collections.Concurrent;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// "Read to me": every text a child meets is spoken. <b>The hook for a new text is one call where its element is
/// made</b>:
/// <code>
/// Ui.Label(box, page.Text, 42).Spoken();                       // read when shown (a page, a bubble, a title)
/// Ui.Label(box, page.Text, 42).Spoken(Narration.Beside(box));  // … and a speaker button reads it again
/// Ui.Label(row, title, 34).Spoken(speakerPlace, whenShown: false).Also(description);  // a row: only its speaker
/// </code>
/// and the record that carries the words lists them (<see cref="PageRecord.Spoken"/>, or <see cref="ISpoken"/> on
/// a staging record), so that tools/Kindtown.Narration renders their clip and the suite checks that it exists.
/// Never mark the grown-ups' words (the parental gate, the about page, the "for grown-ups" links).
/// </summary>
public static class Narration
{
    /// <summary>A speaker button's size: the smallest target a child's finger should get.</summary>
    public const float SpeakerSize = 76;

    /// <summary>Where a speaker goes: its parent, an anchor of that parent, the offset and the size.</summary>
    public sealed record Place(GameObject Parent, Vector2 Anchor, Vector2 Position, float Size = SpeakerSize);

    /// <summary>A speaker at the lower left of a text box, just below it.</summary>
    public static Place Below(GameObject textBox) => new(textBox, Ui.BottomLeft, new Vector2(0, SpeakerSize + 6));

    /// <summary>Marks a text element as spoken: the narrator reads it when it is shown (<paramref name="whenShown"/>),
    /// and a speaker button at <paramref name="speaker"/>, if given, reads it again.</summary>
    public static spokenText Spoken(this Text text, Place? speaker = null, bool whenShown = true)
    {
        var go = text.gameObject;
        narrator.Of(go.scene);
        var s = go.AddComponent<spokenText>();
        s.texts.Add(text);
        s.readWhenShown = whenShown;
        if (speaker != null) s.speaker = Speaker(speaker, s);
        WarmUp(go.scene.engine, text.text);
        return s;
    }

    /// <summary>Another text read after the first ones (a row's description after its title).</summary>
    public static spokenText Also(this spokenText s, Text next)
    {
        s.texts.Add(next);
        return s;
    }

    /// <summary>The speaker button of a spoken element (its click is bound by the element, so copies of a template
    /// read their own words).</summary>
    private static Button Speaker(Place place, spokenText s)
    {
        var go = Ui.Box(place.Parent, "speaker", place.Anchor, place.Position, new Vector2(place.Size, place.Size));
        return Ui.IconButton(go, go.scene.engine.Sprites.Get("ui/speaker.svg"));
    }

    /// <summary>A button that says <paramref name="words"/> as soon as it is pressed (a face of the questionnaire says
    /// what it means while the child holds it), with "Read to me" on: pressing it is answering, not asking to hear.</summary>
    public static void SaysOnPress(Button button, string words)
    {
        var scene = button.gameObject.scene;
        narrator.Of(scene);
        button.onPress.AddListener(() =>
        {
            if (narrator.Find(scene) is { readToMe: true } n) n.say(words);
        });
    }

    // ---- the clips -------------------------------------------------------------------------------

    /// <summary>The clips decoded, by file, with the moment each was last asked for. Only the most recent are kept:
    /// a clip is decoded when its text is shown (a page's words together, in the background), so the rest of the
    /// game's clips cost no memory.</summary>
    private static readonly ConcurrentDictionary<string, (Task<AudioClip?> Clip, long Used)> Clips = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, bool> Reported = new(StringComparer.Ordinal);
    private static long _uses;
    private static int _warm;

    /// <summary>How many decoded clips are kept (about two minutes of speech, 10 MB).</summary>
    public const int ClipsKept = 48;

    /// <summary>The file of a text's clip: assets/narration/NAME.ogg.</summary>
    public static string ClipPath(GameEngine engine, string text) =>
        Path.GetFullPath(Path.Combine(engine.Options.AssetsFolder, NarrationVoice.Folder, GameContent.For(engine).Voice.ClipName(text)));

    /// <summary>A text's clip, decoded off the frame loop the first time it is asked for (none when there is no
    /// clip). The clip is named by its words. It is decoded from the bytes read when the game started, so a page
    /// is never read late because the disk is busy (the saved game flushes every value it writes).</summary>
    public static Task<AudioClip?> Clip(GameEngine engine, string text)
    {
        long now = Interlocked.Increment(ref _uses);
        var path = ClipPath(engine, text);
        var entry = Clips.AddOrUpdate(path, p => (Decode(engine, p, text), now), (_, e) => (e.Clip, now));
        if (Clips.Count > ClipsKept)
            foreach (var old in Clips.Where(kv => kv.Value.Clip.IsCompleted).OrderBy(kv => kv.Value.Used).Take(Clips.Count - ClipsKept).ToList())
                Clips.TryRemove(old.Key, out _);
        return entry.Clip;
    }

    /// <summary>Decodes a clip in the background; the task is done as soon as the clip's first part can play (the
    /// rest follows while it plays), or with none when there is no clip.</summary>
    private static Task<AudioClip?> Decode(GameEngine engine, string path, string text)
    {
        var ready = new TaskCompletionSource<AudioClip?>(TaskCreationOptions.RunContinuationsAsynchronously);
        engine.InBackground(() =>
        {
            try
            {
                var files = Files(engine).Result;
                if (files.TryGetValue(Path.GetFileName(path), out var bytes))
                    OggVorbis.Decode(new MemoryStream(bytes, false), text, path, first => ready.TrySetResult(first));
                else if (File.Exists(path))
                    using (var file = File.OpenRead(path)) OggVorbis.Decode(file, text, path, first => ready.TrySetResult(first));
                ready.TrySetResult(null);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                ready.TrySetException(e);
            }
            return true;
        });
        return ready.Task;
    }

    private static readonly ConcurrentDictionary<string, Task<IReadOnlyDictionary<string, byte[]>>> Folders = new(StringComparer.Ordinal);

    /// <summary>The clip files of the narration folder, read whole (about 7 MB) the first time they are needed.</summary>
    private static Task<IReadOnlyDictionary<string, byte[]>> Files(GameEngine engine) =>
        Folders.GetOrAdd(Path.GetFullPath(Path.Combine(engine.Options.AssetsFolder, NarrationVoice.Folder)), folder => engine.InBackground(() =>
        {
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            if (Directory.Exists(folder))
                foreach (var f in Directory.EnumerateFiles(folder, "*.ogg")) files[Path.GetFileName(f)] = File.ReadAllBytes(f);
            return (IReadOnlyDictionary<string, byte[]>)files;
        }));

    /// <summary>The clip files are read, and the first text marked spoken in the process (or the one the boot scene
    /// names) is decoded, at once in the background: the decoder is ready (compiled) before the first page is read.</summary>
    public static void WarmUp(GameEngine engine, string text)
    {
        Files(engine);
        if (text != "" && Interlocked.Exchange(ref _warm, 1) == 0) Clip(engine, text);
    }

    /// <summary>The clip of a finished decode; a missing or broken clip is logged once and gives none.</summary>
    internal static AudioClip? Ready(GameEngine engine, Task<AudioClip?> clip, string text)
    {
        if (clip.IsCompletedSuccessfully && clip.Result != null) return clip.Result;
        if (Reported.TryAdd(text, true))
        {
            var why = clip.IsFaulted ? clip.Exception!.InnerException!.Message : $"no clip {ClipPath(engine, text)}";
            engine.Log.Log($"narration: \"{text}\" is not read aloud: {why} (tools/Kindtown.Narration renders the clips)");
        }
        return null;
    }
}
