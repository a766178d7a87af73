using System.Diagnostics;
using System.Globalization;
using Kindtown;
using Kindtown.Engine.Audio;
using Kindtown.NarrationTool;

// The narration clips of assets/narration/, one per text of the content that the game reads aloud (the records
// list them: SpokenTexts.All), named by a hash of the exact text and the voice settings of content/narration.yaml.
//
//   Kindtown.Narration [--check] [--render [--all]] [--words] [--out DIR] [--root DIR] [--jobs N]
//
//   --check    every spoken text has its clip and every clip a text; one line and exit 1 when not (the default)
//   --render   render the clips that are missing with Festival and sox, and remove the clips no text has; --all
//              renders every clip again. Prints the count, the total length, the folder's size and the time taken
//   --words    every word of the spoken texts as the speech engine says it (its phones), for checking names
//   --out DIR  the clip folder (default: assets/narration of the repository)
//   --root DIR the repository (default: found upward from the working folder)

bool render = false, all = false, words = false;
string? outDir = null, root = null;
int jobs = Environment.ProcessorCount;
for (int i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--check": break;
        case "--render": render = true; break;
        case "--all": all = true; break;
        case "--words": words = true; break;
        case "--out": outDir = Value(); break;
        case "--root": root = Value(); break;
        case "--jobs": jobs = Math.Max(1, int.Parse(Value(), CultureInfo.InvariantCulture)); break;
        default:
            Console.Error.WriteLine($"narration: unknown argument '{args[i]}'");
            return 2;
    }
}

root ??= FindRoot();
if (root == null)
{
    Console.Error.WriteLine("narration: no Kindtown.sln above the working folder; give --root");
    return 2;
}
GameContent content;
try { content = GameContent.Load(Path.Combine(root, "content"), Path.Combine(root, "assets")); }
catch (ContentFileException e)
{
    Console.Error.WriteLine($"narration: the content cannot be used: {e.Message}");
    return 2;
}
var folder = Path.GetFullPath(outDir ?? Path.Combine(root, "assets", NarrationVoice.Folder));
var work = Path.Combine(Path.GetTempPath(), "kindtown-narration-" + Environment.ProcessId);

if (words)
{
    if (Renderer.Missing() is { } program) { Console.Error.WriteLine($"narration: {program} is not installed"); return 2; }
    var all_words = SpokenTexts.All(content).SelectMany(t => System.Text.RegularExpressions.Regex.Matches(t.Text, @"[A-Za-z]+").Select(m => m.Value));
    foreach (var line in await new Renderer(content.Voice, work).Pronounce(all_words, CancellationToken.None))
        Console.WriteLine(line);
    return 0;
}

if (render)
{
    if (Renderer.Missing() is { } program)
    {
        Console.Error.WriteLine($"narration: {program} is not installed (apt-get install festival festvox-us-slt-hts sox libsox-fmt-all)");
        return 2;
    }
    Directory.CreateDirectory(folder);
    var check = SpokenTexts.Check(content, folder);
    var todo = all
        ? SpokenTexts.All(content).DistinctBy(t => content.Voice.ClipName(t.Text)).ToList()
        : check.Missing.ToList();
    foreach (var stale in check.Stale) File.Delete(Path.Combine(folder, stale));
    var renderer = new Renderer(content.Voice, work);
    var clock = Stopwatch.StartNew();
    try
    {
        await Parallel.ForEachAsync(todo, new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (t, cancel) =>
            await renderer.Render(t.Text, Path.Combine(folder, content.Voice.ClipName(t.Text)), cancel));
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine($"narration: {e.Message}");
        return 1;
    }
    finally
    {
        try { Directory.Delete(work, true); } catch (IOException) { }
    }
    int words_said = todo.Sum(t => System.Text.RegularExpressions.Regex.Matches(t.Text, @"\p{L}+").Count);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"narration: rendered {todo.Count} clip(s) of {words_said} words in {clock.Elapsed.TotalSeconds:0.0} s with {jobs} job(s); removed {check.Stale.Count} clip(s) no text has"));
}

var result = SpokenTexts.Check(content, folder);
var clips = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.ogg") : [];
double seconds = clips.Sum(OggVorbis.Seconds);
long bytes = clips.Sum(f => new FileInfo(f).Length);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"narration: {clips.Length} clips, {seconds:0.0} s in all, {bytes / 1024.0:0} KB ({(seconds > 0 ? bytes / 1024.0 / seconds : 0):0.0} KB a second)"));
Console.WriteLine(result.Summary);
return result.Ok ? 0 : 1;

static string? FindRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Kindtown.sln"))) return dir.FullName;
    return null;
}
