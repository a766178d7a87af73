using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Kindtown;

/// <summary>
/// How the narration is spoken (content/narration.yaml): the speech engine's voice and speed, and the game's own
/// words taught to it. A clip of assets/narration/ is named by <see cref="ClipName"/>: a hash of its exact words and
/// of the settings that shape them (the render recipe, the voice, the speed, and the taught words it says), so a
/// changed text or setting never plays a stale clip; the game and the clip tool both name clips here.
/// </summary>
/// <param name="Words">Taught words by their lower-case spelling: syllables of phones, each with its stress.</param>
public sealed partial record NarrationVoice(string Voice, float Rate, IReadOnlyDictionary<string, IReadOnlyList<NarrationVoice.Syllable>> Words)
{
    /// <summary>One syllable of a taught word: its phones and whether it is stressed.</summary>
    public sealed record Syllable(IReadOnlyList<string> Phones, bool Stressed);

    /// <summary>The folder of the clips, under assets/.</summary>
    public const string Folder = "narration";

    /// <summary>The clips' sample rate: speech needs no more, and the folder stays small.</summary>
    public const int SampleRate = 22050;

    /// <summary>The filter after the speech engine, as the sound tool's effects: rumble and the engine's offset
    /// out, the silence at both ends trimmed to a short breath (so a clip starts at once), and the level brought
    /// to peaks near −3 dB. The recipe is part of every clip's name: changing it renders every clip again.</summary>
    public static readonly IReadOnlyList<string> Filter =
    [
        "highpass", "70",
        "silence", "1", "0.01", "0.1%", "reverse", "silence", "1", "0.01", "0.1%", "reverse",
        "pad", "0.04", "0.12",
        "norm", "-3",
    ];

    /// <summary>The Vorbis quality of the clips (about 6 KB a second at 22.05 kHz mono).</summary>
    public const int Quality = 3;

    /// <summary>The phones of Festival's US English dictionary (the set its HTS voices speak).</summary>
    public static readonly IReadOnlySet<string> Phones = new HashSet<string>(StringComparer.Ordinal)
    {
        "aa", "ae", "ah", "ao", "aw", "ax", "axr", "ay", "b", "ch", "d", "dh", "dx", "eh", "el", "em", "en", "er", "ey", "f", "g",
        "hh", "hv", "ih", "iy", "jh", "k", "l", "m", "n", "nx", "ng", "ow", "oy", "p", "r", "s", "sh", "t", "th", "uh", "uw", "v",
        "w", "y", "z", "zh",
    };

    /// <summary>A word as content writes it: letters, with an apostrophe or a hyphen inside.</summary>
    [GeneratedRegex(@"^\p{L}+(['\-]\p{L}+)*$")]
    private static partial Regex WordPattern();

    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex Letters();

    internal static NarrationVoice Read(ContentNode root)
    {
        root.Only("voice", "rate", "words");
        var voice = root.Text("voice");
        if (!Regex.IsMatch(voice, "^[a-z0-9_]+$")) throw root.Error($"'voice' '{voice}' should be the name of a Festival voice (a-z, 0-9, _)");
        float rate = root.Number("rate");
        if (!(rate is >= 0.5f and <= 1.5f)) throw root.Error($"'rate' should be between 0.5 and 1.5, not {rate.ToString(CultureInfo.InvariantCulture)}");
        var words = new SortedDictionary<string, IReadOnlyList<Syllable>>(StringComparer.Ordinal);
        if (root.Has("words"))
        {
            if (root.Raw("words") is not YamlDotNet.RepresentationModel.YamlMappingNode map) throw root.Error("'words' should map each word to its phones");
            foreach (var (k, v) in map.Children)
            {
                var word = (k as YamlDotNet.RepresentationModel.YamlScalarNode)?.Value ?? "";
                var item = $"words '{word}'";
                if (!WordPattern().IsMatch(word)) throw new ContentFileException(root.File, item, "should be one word of letters");
                var phones = (v as YamlDotNet.RepresentationModel.YamlScalarNode)?.Value ?? "";
                var syllables = new List<Syllable>();
                foreach (var part in phones.Split(" . ", StringSplitOptions.TrimEntries))
                {
                    var list = new List<string>();
                    bool stressed = false;
                    foreach (var p in part.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var phone = p.EndsWith('1') ? p[..^1] : p;
                        stressed |= phone != p;
                        if (!Phones.Contains(phone))
                            throw new ContentFileException(root.File, item, $"'{p}' is not a phone of the dictionary (they are {string.Join(" ", Phones.Order())})");
                        list.Add(phone);
                    }
                    if (list.Count == 0) throw new ContentFileException(root.File, item, "has an empty syllable; write the phones, \" . \" between syllables");
                    syllables.Add(new Syllable(list.AsReadOnly(), stressed));
                }
                if (!syllables.Any(s => s.Stressed)) throw new ContentFileException(root.File, item, "marks no stressed syllable (a 1 after its vowel)");
                if (!words.TryAdd(word.ToLowerInvariant(), syllables.AsReadOnly()))
                    throw new ContentFileException(root.File, item, "is taught twice");
            }
        }
        return new NarrationVoice(voice, rate, words);
    }

    /// <summary>The taught words a text says, by their lower-case spelling, in order of spelling.</summary>
    public IEnumerable<string> TaughtWordsIn(string text)
    {
        var said = Letters().Matches(text).Select(m => m.Value.ToLowerInvariant()).ToHashSet(StringComparer.Ordinal);
        // A taught word with a hyphen or an apostrophe is said when all of its pieces are.
        return Words.Keys.Where(w => Letters().Matches(w).All(m => said.Contains(m.Value)));
    }

    /// <summary>A taught word as the speech engine's dictionary writes it: ("word" nil (((p h o n e s) 1) …)).</summary>
    public string LexiconEntry(string word) =>
        $"(\"{word}\" nil ({string.Join(" ", Words[word].Select(s => $"(({string.Join(" ", s.Phones)}) {(s.Stressed ? 1 : 0)})"))}))";

    /// <summary>What shapes the sound of a text besides its words.</summary>
    public string SettingsFor(string text) => string.Create(CultureInfo.InvariantCulture,
        $"festival {Voice} -r {Rate:0.###}; sox {SampleRate} Hz mono q{Quality} {string.Join(" ", Filter)}; words {string.Join(" ", TaughtWordsIn(text).Select(LexiconEntry))}");

    /// <summary>The file name of a text's clip under assets/narration/: 16 hexadecimal digits of the SHA-256 of the
    /// settings and the exact text, and ".ogg".</summary>
    public string ClipName(string text)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(SettingsFor(text) + "\n" + text));
        return Convert.ToHexStringLower(hash, 0, 8) + ".ogg";
    }
}
