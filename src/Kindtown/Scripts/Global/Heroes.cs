using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Kindtown.Engine;
using Kindtown.Engine.Storage;

namespace Kindtown;

/// <summary>
/// The heroes of one computer: up to <see cref="Count"/> children each play a game of their own, kept in a store of
/// its own (<c>heroes/N/save.json</c> in the data folder), so every part of the game reads and writes its keys inside
/// that game as it always has. The settings belong to the computer and are the same whichever hero plays. Nothing
/// about a child is asked for or kept: a child knows their card by the hero's picture, level, costume and home. Each
/// game carries an anonymous id, random and made with the game, which every analytics event of that game carries,
/// so the questionnaire answers of one game can be paired without knowing whose they are.
/// </summary>
public static class Heroes
{
    public const int Count = 4;

    /// <summary>The anonymous id of a game, in the game's own store: 32 lower-case hexadecimal digits.</summary>
    public const string GameIdKey = "gameId";

    /// <summary>The keys of the computer: the settings every hero shares.</summary>
    public static readonly IReadOnlyList<string> ComputerKeys =
        ["volume", "backgroundVolume", "zoomSpeed", "mapScrollSpeed", "reverseMouseWheel", "readToMe"];

    /// <summary>Where the heroes' games are kept: heroes/1 … heroes/4, and computer.json for the shared settings and
    /// the hero played last.</summary>
    public static readonly SaveLayout Layout = new(Count, ComputerKeys, "heroes", "computer.json", "currentHero");

    /// <summary>The costume pieces in the order they are earned, with the saved key that says a piece is worn.</summary>
    public static readonly IReadOnlyList<(string piece, string key)> Costume =
    [
        ("emblem", "emblemEnabled"), ("belt", "beltEnabled"), ("boots", "bootEnabled"), ("gloves", "glovesEnabled"),
        ("bandana", "bandanaEnabled"), ("mask", "maskEnabled"), ("cape", "capeEnabled"),
    ];

    /// <summary>What a hero card shows of a slot: whether a hero plays there, boy or girl, the level, the costume pieces
    /// worn (in the order earned) and the home's type (-1 none).</summary>
    public sealed record Hero(int slot, bool exists, bool male, int level, IReadOnlyList<string> costume, int homeType)
    {
        public static Hero None(int slot) => new(slot, false, true, 1, [], -1);
    }

    /// <summary>A slot as its card shows it. A hero plays there once the neighbourhood has been started in it
    /// ("gameSaved" 1, as the title's continue has always asked); a slot where a new game was only begun is empty.
    /// Looking writes nothing and creates no folder.</summary>
    public static Hero Look(GameEngine engine, int slot)
    {
        var slots = engine.Slots;
        if (!slots.HasSave(slot)) return Hero.None(slot);
        var s = slots.Slot(slot);
        if (s.GetInt("gameSaved", 0) != 1) return Hero.None(slot);
        int level = Math.Clamp(s.GetInt("currentLevel", 1), 1, SaveRepair.LastLevel);
        var pieces = Costume.Where(c => s.GetInt(c.key, 0) == 1).Select(c => c.piece).ToList();
        int homes = GameContent.For(engine).Map.homes.Count, lots = GameContent.For(engine).Map.lots.Count;
        int home = s.GetInt("homeType", -1), lot = s.GetInt("homePosition", -1);
        if (home < 0 || home >= homes || lot < 0 || lot >= lots) home = -1;
        return new Hero(slot, true, s.GetInt("avatarMale", 1) == 1, level, pieces, home);
    }

    public static IReadOnlyList<Hero> All(GameEngine engine) => Enumerable.Range(1, Count).Select(n => Look(engine, n)).ToList();

    /// <summary>The first slot without a hero, or 0 when every slot has one.</summary>
    public static int FirstEmpty(GameEngine engine) => All(engine).FirstOrDefault(h => !h.exists)?.slot ?? 0;

    /// <summary>A new anonymous id: random, and made of nothing else.</summary>
    public static string NewGameId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static bool IsGameId(string? id) => id is { Length: 32 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    // ---- the game being played, for the analytics ------------------------------------------------

    /// <summary>Which game the events of this run belong to now: a hero chosen on the title (until the title shows
    /// again), and the id a new game will get, known from the moment its boy-or-girl choice opens.</summary>
    private sealed class Play
    {
        public bool chosen;
        public string? newGameId;
    }

    private static readonly ConditionalWeakTable<GameEngine, Play> Plays = new();

    private static Play PlayOf(GameEngine engine) => Plays.GetOrCreateValue(engine);

    /// <summary>Runs as each scene of the game is built: the title belongs to no game until a hero is chosen on it; the
    /// map and the mini-games belong to the game whose store they play.</summary>
    public static void SceneBuilding(GameEngine engine, SceneKind kind)
    {
        var play = PlayOf(engine);
        engine.Analytics.GameIdSource ??= () => GameIdNow(engine);
        switch (kind)
        {
            case SceneKind.Title:
                play.chosen = false;
                play.newGameId = null;
                break;
            case SceneKind.Map or SceneKind.MiniGame:
                play.chosen = true;
                break;
        }
    }

    /// <summary>The anonymous id the events carry now; null for events of no game.</summary>
    public static string? GameIdNow(GameEngine engine)
    {
        var play = PlayOf(engine);
        if (play.newGameId != null) return play.newGameId;
        if (!play.chosen) return null;
        var id = engine.Store.GetString(GameIdKey, "");
        return IsGameId(id) ? id : null;
    }

    /// <summary>The hero of a slot is played from now on. A game of the single-game builds has no id yet (nor one
    /// whose id was spoiled): it gets one now, its first play in this build.</summary>
    public static void Continue(GameEngine engine, int slot)
    {
        engine.Slots.Select(slot);
        if (!IsGameId(engine.Store.GetString(GameIdKey, ""))) engine.Store.SetString(GameIdKey, NewGameId());
        var play = PlayOf(engine);
        play.chosen = true;
        play.newGameId = null;
    }

    /// <summary>A new game is being begun (its boy-or-girl choice shows): its id is made now, and written with the game.</summary>
    public static void BeginNewGame(GameEngine engine) => PlayOf(engine).newGameId = NewGameId();

    /// <summary>The new game was not made after all (the boy-or-girl choice was closed).</summary>
    public static void CancelNewGame(GameEngine engine) => PlayOf(engine).newGameId = null;

    /// <summary>The id of the game being made now (the one its first events carried); from here on the events carry
    /// the id the game's store holds.</summary>
    public static string TakeNewGameId(GameEngine engine)
    {
        var play = PlayOf(engine);
        var id = play.newGameId ?? NewGameId();
        play.newGameId = null;
        play.chosen = true;
        return id;
    }
}
