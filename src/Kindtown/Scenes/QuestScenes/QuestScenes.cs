using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// What a quest scene on the map is built from: the scene and its hub, the map and its buildings, the canvas
/// (speech bubbles and the like go there), the quests by id, and the engine's art and sounds. A quest scene's
/// builder takes this and the staging read from its content file, and returns the scene's component.
/// </summary>
public sealed record QuestSceneContext(Scene Scene, gameController Controller, MapLayout Map, IReadOnlyDictionary<string, GameObject> Buildings,
    ArtAnchors Anchors, GameObject Canvas, GameObject Root, IReadOnlyDictionary<string, quest> Quests, GameContent Content)
{
    public GameEngine Engine => Scene.engine;
    public SpriteLibrary Art => Engine.Sprites;

    /// <summary>A quest of the neighbourhood by id.</summary>
    public quest Quest(string id) => Quests.TryGetValue(id, out var q) ? q : throw new InvalidOperationException($"there is no quest '{id}'");

    /// <summary>A sound source of the scene's own, on a new object under the scene's root.</summary>
    public AudioSource Sound(GameObject parent, string name, string sound)
    {
        var source = parent.AddChild(name).AddComponent<AudioSource>();
        source.clip = Engine.Sound(sound);
        return source;
    }
}

/// <summary>One quest scene of the table: its name (a quest's "scene" and its staging file content/scenes/NAME.yaml),
/// the checked reader of its staging, its builder, and what the content check verifies of the staging against the
/// rest of the content (the pictures it names exist, the quests' pages it relies on are there), if anything.</summary>
public sealed record QuestSceneEntry(string Name, Func<ContentNode, object> Read, Func<QuestSceneContext, object, animation> Build,
    Action<GameContent, object>? Check = null)
{
    /// <summary>The scene hands on to a follow-up quest at its end: the quest that plays it must name one.</summary>
    public bool NeedsFollowUp { get; init; }

    /// <summary>The scene's spots depend on the lot of the player's home: the quest that plays it must come after
    /// level 1, where the home is built.</summary>
    public bool AtHome { get; init; }

    public static QuestSceneEntry Of<TStaging>(string name, Func<ContentNode, TStaging> read, Func<QuestSceneContext, TStaging, animation> build,
        Action<GameContent, TStaging>? check = null)
        where TStaging : notnull => new(name, n => read(n), (c, s) => build(c, (TStaging)s), check == null ? null : (g, s) => check(g, (TStaging)s));
}

/// <summary>
/// The quest scenes of the game, each one file in this folder with its builder and the reader of its staging.
/// The content check reads every staging file of this table when the game starts; a quest names its scene by
/// the entry's name.
/// </summary>
public static class QuestScenes
{
    public static readonly IReadOnlyList<QuestSceneEntry> All =
    [
        DeliverFoodScene.Entry,
        KindAtmosphereScene.Entry,
        HelpStudentScene.Entry,
        FinalScene.Entry,
        MattNeedsHelpScene.Entry,
        SafetyOutsideScene.Entry,
        WhatAMenace.Entry,
        PaintAMural.Entry,
        .. PlantAGarden.Entries,
    ];

    public static QuestSceneEntry? Find(string name) => All.FirstOrDefault(s => s.Name == name);
}
