using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kindtown.NarrationTool;

/// <summary>
/// Speaks texts into clips: Festival's text2wave with the voice, speed and taught words of content/narration.yaml,
/// then sox for the filter of <see cref="NarrationVoice.Filter"/> and the Ogg Vorbis file at 22.05 kHz mono. Every
/// program is started with an argument list, never through a shell, and the words go to the speech engine in a
/// file of the renderer's own, never on a command line.
/// </summary>
internal sealed class Renderer(NarrationVoice voice, string work)
{
    public const string Festival = "text2wave", Sox = "sox";

    /// <summary>Whether the speech engine and the sound tool are installed.</summary>
    public static string? Missing()
    {
        foreach (var program in new[] { Festival, Sox })
            if (Find(program) == null) return program;
        return null;
    }

    private static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Renders one text to <paramref name="clip"/> (written whole or not at all).</summary>
    public async Task Render(string text, string clip, CancellationToken cancel)
    {
        var dir = Path.Combine(work, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var words = Path.Combine(dir, "words.txt");
            var setup = Path.Combine(dir, "voice.scm");
            var wav = Path.Combine(dir, "speech.wav");
            var ogg = Path.Combine(dir, "clip.ogg");
            await File.WriteAllTextAsync(words, ForTheEngine(text) + "\n", new UTF8Encoding(false), cancel);
            await File.WriteAllTextAsync(setup, Setup(text), new UTF8Encoding(false), cancel);
            await Run(Festival, ["-eval", setup, "-o", wav, words], text, cancel);
            var sox = new List<string> { wav, "-r", NarrationVoice.SampleRate.ToString(CultureInfo.InvariantCulture), "-c", "1",
                "-C", NarrationVoice.Quality.ToString(CultureInfo.InvariantCulture), ogg };
            sox.AddRange(NarrationVoice.Filter);
            await Run(Sox, sox, text, cancel);
            File.Move(ogg, clip, overwrite: true);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The engine's set-up: the voice, its speed, and the taught words this text says. Every piece is
    /// checked by the content reader (a voice name of a-z, 0-9 and _, words of letters, phones of the dictionary),
    /// so nothing of the content can change what the set-up does.</summary>
    public string Setup(string text)
    {
        var s = new StringBuilder();
        s.Append('(').Append(VoiceCall(voice.Voice)).Append(")\n");
        s.Append(CultureInfo.InvariantCulture, $"(set! hts_engine_params (append hts_engine_params (list (list \"-r\" {voice.Rate:0.###}))))\n");
        foreach (var w in voice.TaughtWordsIn(text)) s.Append("(lex.add.entry '").Append(voice.LexiconEntry(w)).Append(")\n");
        return s.ToString();
    }

    private static string VoiceCall(string name) => "voice_" + name;

    /// <summary>The words as the engine reads them best: typographic quotes and dashes as plain ones (the clip is
    /// still named by the exact text).</summary>
    public static string ForTheEngine(string text) => text
        .Replace('\u2019', '\'').Replace('\u2018', '\'').Replace('\u201c', '"').Replace('\u201d', '"')
        .Replace("\u2026", "...").Replace("\u2014", ", ").Replace("\u2013", ", ").Replace('\n', ' ');

    /// <summary>Each word of the texts as the engine says it, by one run of the engine: "word: phones".</summary>
    public async Task<IReadOnlyList<string>> Pronounce(IEnumerable<string> words, CancellationToken cancel)
    {
        var dir = Path.Combine(work, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = new StringBuilder();
            script.Append('(').Append(VoiceCall(voice.Voice)).Append(")\n");
            foreach (var w in voice.Words.Keys) script.Append("(lex.add.entry '").Append(voice.LexiconEntry(w)).Append(")\n");
            var list = words.Where(w => w.All(char.IsAsciiLetter)).Select(w => w.ToLowerInvariant()).Distinct().Order(StringComparer.Ordinal).ToList();
            foreach (var w in list) script.Append(CultureInfo.InvariantCulture, $"(print (lex.lookup \"{w}\" nil))\n");
            var file = Path.Combine(dir, "words.scm");
            await File.WriteAllTextAsync(file, script.ToString(), cancel);
            return (await Run("festival", ["--batch", file], "the word list", cancel)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static async Task<string> Run(string program, IReadOnlyList<string> args, string what, CancellationToken cancel)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started");
        var output = p.StandardOutput.ReadToEndAsync(cancel);
        var errors = p.StandardError.ReadToEndAsync(cancel);
        await p.WaitForExitAsync(cancel);
        var err = (await errors).Trim();
        if (p.ExitCode != 0 || err.Contains("SIOD ERROR", StringComparison.Ordinal))
            throw new InvalidOperationException($"{program} failed on \"{what}\" (exit {p.ExitCode}): {err}");
        return await output;
    }
}
