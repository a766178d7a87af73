using System.Globalization;
using Kindtown.Engine.Storage;

namespace Kindtown;

/// <summary>
/// Puts hostile or broken saved values back in their range before a scene reads them, and writes the repaired
/// values to the store, so one bad value can never break a start: a position that is not a number or lies far off
/// the map, a home on a lot or of a type that does not exist, a level outside the levels, speeds and volumes that
/// are not numbers, lists with the same id twice or a broken tail, digit strings with letters. Values in range are
/// left exactly as they are (a save made by any earlier build reads on unchanged). Each repair is logged.
/// </summary>
public static class SaveRepair
{
    public const int LastLevel = 9;

    /// <summary>The settings, which the title and the map both read.</summary>
    public static void Settings(SavedState store, Action<string> log)
    {
        Volume(store, "volume", log);
        Volume(store, "backgroundVolume", log);
        Speed(store, "zoomSpeed", SettingsPanel.ZoomSpeedMax, log);
        Speed(store, "mapScrollSpeed", SettingsPanel.ScrollSpeedMax, log);
        Range(store, narrator.ReadToMeKey, 1, 0, 1, log); // read to me: on (1) or off (0); anything else is on
    }

    /// <summary>The saved game, for a map of <paramref name="mapSize"/> centred on the origin with
    /// <paramref name="lots"/> building lots and <paramref name="homeTypes"/> home types.</summary>
    public static void Game(SavedState store, System.Numerics.Vector2 mapSize, int lots, int homeTypes, string homeQuestId, Action<string> log)
    {
        Settings(store, log);

        // Where the avatar was sent: a number on the map, or no saved position at all.
        float x = store.GetFloat("avatarX", 0), y = store.GetFloat("avatarY", 0), z = store.GetFloat("avatarZ", 0);
        // A point a little off the map is stepped onto it by the map's start; one far beyond it (or not a number)
        // is no position at all.
        bool onMap = float.IsFinite(x) && float.IsFinite(y) && Math.Abs(x) <= mapSize.X && Math.Abs(y) <= mapSize.Y;
        if (!onMap)
        {
            Fix(log, "avatarX/avatarY", $"{x}, {y}", "no saved position");
            store.SetFloat("avatarX", 0);
            store.SetFloat("avatarY", 0);
            store.SetFloat("avatarZ", 0);
        }
        else if (!(z == y)) // the depth always equals y (not a number fails this too)
        {
            Fix(log, "avatarZ", z, y);
            store.SetFloat("avatarZ", y);
        }

        int level = store.GetInt("currentLevel", 1);
        if (level < 1 || level > LastLevel)
        {
            int fixedLevel = Math.Clamp(level, 1, LastLevel);
            Fix(log, "currentLevel", level, fixedLevel);
            store.SetInt("currentLevel", level = fixedLevel);
        }

        foreach (var key in new[] { "completedQuestIDArray", "completedPinQuestIDArray", "availableIrlIDArray", "completedIrlIDArray" })
            IdList(store, key, log);

        // A home stands on a lot that exists and is of a type that exists, or there is no home (both -1).
        int type = store.GetInt("homeType", -1), lot = store.GetInt("homePosition", -1);
        bool noHome = type == -1 && lot == -1;
        bool home = type >= 0 && type < homeTypes && lot >= 0 && lot < lots;
        if (!noHome && !home)
        {
            Fix(log, "homeType/homePosition", $"{type}, {lot}", "no home");
            store.SetInt("homeType", -1);
            store.SetInt("homePosition", -1);
            // The home is gone, so building one must be possible again: at level 1 the home quest opens once more
            // (later, it can be played again from the past quests).
            if (level == 1)
            {
                var done = SavedLists.DecodeIds(store.GetString("completedQuestIDArray", "001"));
                if (done.Remove(homeQuestId))
                {
                    Fix(log, "completedQuestIDArray", homeQuestId, "the home quest open again");
                    store.SetString("completedQuestIDArray", SavedLists.EncodeIds(done));
                }
            }
        }

        Digits(store, "familyArray", 0, 9, maxLength: 10, log);
        var answers = store.GetString("pretestAnswers", "");
        if (answers != "" && (answers.Length != 6 || answers.Any(c => c is < '0' or > '3')))
        {
            // Research answers are six digits 0 to 3 or none; a broken text cannot be compared with later answers.
            Fix(log, "pretestAnswers", answers, "");
            store.SetString("pretestAnswers", "");
        }

        Range(store, "irlRewardLevel", -1, -1, 2, log);

        // A post-test reported is 1, not yet 0; anything else may be a post-test reported, and it is never sent
        // twice. The celebration seen is 1; anything else shows it (once more).
        Flag(store, preAndPostTest.PostTestSentKey, broken: 1, log);
        Flag(store, gameController.CelebrationSeenKey, broken: 0, log);
    }

    /// <summary>A flag is 0 or 1 (never written reads as 0); any other value becomes <paramref name="broken"/>.</summary>
    private static void Flag(SavedState store, string key, int broken, Action<string> log)
    {
        int v = store.GetInt(key, 0);
        if (v is 0 or 1) return;
        Fix(log, key, v, broken);
        store.SetInt(key, broken);
    }

    /// <summary>The wall and the garden, for a game with <paramref name="murals"/> murals and
    /// <paramref name="vegetables"/> vegetables to choose from (0: none authored): a mural that is on the list; a
    /// garden stage of -1 to 3; exactly three chosen vegetables, each on the list, or none; and a garden shown only
    /// with its three vegetables (the choice is always saved before the garden is first shown).</summary>
    public static void Changes(SavedState store, int murals, int vegetables, Action<string> log)
    {
        int mural = store.GetInt("muralIndex", 0);
        if (mural < 0 || murals > 0 && mural >= murals)
        {
            Fix(log, "muralIndex", mural, 0);
            store.SetInt("muralIndex", 0);
        }
        Range(store, "gardenStage", -1, -1, plantAGardenAnimation.Stages - 1, log);
        var chosen = store.GetString("gardenSelections", "");
        int named = vegetables > 0 ? vegetables : 10;
        if (chosen != "" && (chosen.Length != plantAGardenSelection.Count || chosen.Any(c => c < '0' || c >= '0' + named)))
        {
            Fix(log, "gardenSelections", Short(chosen), "");
            store.SetString("gardenSelections", chosen = "");
        }
        if (store.GetInt("gardenDisplay", 0) == 1 && chosen == "")
        {
            Fix(log, "gardenDisplay", "1 with no vegetables", 0);
            store.SetInt("gardenDisplay", 0);
        }
    }

    private static void Volume(SavedState store, string key, Action<string> log)
    {
        float v = store.GetFloat(key, -1);
        if (float.IsNaN(v)) Set(store, key, v, -1, log);          // not a number: as never set
        else if (v > 1) Set(store, key, v, 1, log);                 // the slider's end (+∞ included)
        else if (v < 0 && v != -1) Set(store, key, v, -1, log);     // never set, written the one way
    }

    /// <summary>A speed is never set (negative), or 0 up to the slider's end; past the end (+∞ included) it is the end.</summary>
    private static void Speed(SavedState store, string key, float max, Action<string> log)
    {
        float v = store.GetFloat(key, -1);
        if (float.IsNaN(v) || v < 0 && v != -1) Set(store, key, v, -1, log);
        else if (v > max) Set(store, key, v, max, log);
    }

    private static void Set(SavedState store, string key, float from, float to, Action<string> log)
    {
        Fix(log, key, from, to);
        store.SetFloat(key, to);
    }

    private static void Range(SavedState store, string key, int defaultValue, int min, int max, Action<string> log)
    {
        int v = store.GetInt(key, defaultValue);
        if (v >= min && v <= max) return;
        int to = v < min ? defaultValue : max;
        Fix(log, key, v, to);
        store.SetInt(key, to);
    }

    /// <summary>Ids of three characters, each once, in the order first written.</summary>
    private static void IdList(SavedState store, string key, Action<string> log)
    {
        const string missing = "\u0001";
        var s = store.GetString(key, missing);
        if (s == missing) return;
        var ids = SavedLists.DecodeIds(s).Distinct().ToList();
        var clean = SavedLists.EncodeIds(ids);
        if (clean == s) return;
        Fix(log, key, Short(s), clean);
        store.SetString(key, clean);
    }

    private static void Digits(SavedState store, string key, int min, int max, int maxLength, Action<string> log)
    {
        var s = store.GetString(key, "");
        var clean = string.Concat(s.Where(c => c >= '0' + min && c <= '0' + max).Take(maxLength));
        if (clean == s) return;
        Fix(log, key, Short(s), clean);
        store.SetString(key, clean);
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + $"… ({s.Length} characters)";

    private static void Fix(Action<string> log, string key, object from, object to) =>
        log(string.Format(CultureInfo.InvariantCulture, "the saved value of {0} ({1}) was out of range; it is now {2}", key, from,
            to is string { Length: 0 } ? "empty" : to));
}
