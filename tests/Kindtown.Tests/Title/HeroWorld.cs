using System.Security.Cryptography;
using Kindtown.Engine;

namespace Kindtown.Tests.Title;

/// <summary>Set-ups and looks for the heroes' tests: heroes written into slots, the saved games' files as they lie on
/// disk, and a finger held on the screen.</summary>
internal static class HeroWorld
{
    /// <summary>A hero in each slot given, as a game under way: level = the slot's number, a boy in odd slots.</summary>
    public static void FillSlots(GameEngine engine, params int[] slots)
    {
        foreach (var n in slots)
        {
            var s = engine.Slots.Slot(n);
            s.SetInt("gameSaved", 1);
            s.SetInt("currentLevel", n);
            s.SetInt("avatarMale", n % 2);
            s.SetString(Heroes.GameIdKey, Heroes.NewGameId());
        }
    }

    /// <summary>The files of the given slots' games, as text that compares byte for byte ("none" for no file).</summary>
    public static List<string> SlotFiles(string dataFolder, params int[] slots) =>
        slots.Select(n => Path.Combine(dataFolder, "heroes", n.ToString(), "save.json"))
            .Select(f => $"{Path.GetRelativePath(dataFolder, f)}: {(File.Exists(f) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))) : "none")}")
            .ToList();

    /// <summary>Every file of the saved state in the data folder (the games and the computer's store, not the
    /// analytics log or the lock), with a hash of its bytes.</summary>
    public static SortedDictionary<string, string> SavedFiles(string dataFolder)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(dataFolder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(dataFolder, f);
            if (rel.StartsWith("analytics", StringComparison.Ordinal) || rel.EndsWith(".lock", StringComparison.Ordinal)) continue;
            all[rel] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)));
        }
        foreach (var d in Directory.GetDirectories(dataFolder, "*", SearchOption.AllDirectories))
            if (!Path.GetRelativePath(dataFolder, d).StartsWith("analytics", StringComparison.Ordinal) && Directory.GetFileSystemEntries(d).Length == 0)
                all[Path.GetRelativePath(dataFolder, d) + "/"] = "empty folder";
        return all;
    }

    /// <summary>Presses the middle of a shown object, keeps the finger there for so many seconds, and lifts it.</summary>
    public static void Hold(GameWorld w, string path, float seconds)
    {
        var at = w.Host.CenterOf(w.Find(path));
        w.Host.MovePointer(at);
        w.Step();
        w.Host.PointerDown(at);
        w.Advance(seconds);
        w.Host.PointerUp(at);
    }

    /// <summary>The title with its menu shown at once.</summary>
    public static (GameWorld w, introController intro) Title(string dataFolder, Action<Engine.Hosting.HeadlessHost>? before = null)
    {
        var w = new GameWorld(firstScene: SceneHandOver.Title, dataFolder: dataFolder, beforeStart: before);
        var intro = w.Get<introController>("introController");
        w.Step();
        w.Host.Click(intro.skipButton!);
        w.Advance(0.1f);
        return (w, intro);
    }

    /// <summary>Answers the grown-ups' question that is showing.</summary>
    public static void AnswerGate(GameWorld w)
    {
        var gate = w.Engine.Registered<parentalGate>().Single(g => g.isShowing);
        foreach (var d in gate.answer.ToString()) w.Host.Click($"Canvas/parentalGate/panel/pad/digit{d}");
        w.Host.Click("Canvas/parentalGate/panel/pad/key11");
    }
}
