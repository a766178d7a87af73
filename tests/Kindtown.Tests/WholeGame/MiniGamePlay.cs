using Kindtown.Engine;
using Kindtown.Tests.MiniGames;

namespace Kindtown.Tests.WholeGame;

/// <summary>The mini-games, played by the whole-game player as a child plays them: what is on the table is tapped
/// and dragged where it goes; the feelings words are left once, after a wrong line, through the pause.</summary>
internal sealed partial class WholeGamePlayer
{
    private int _playedInVisit = -1;
    private int _instructedInVisit = -1;
    private double _playedAt;

    private void InMiniGame(string scene)
    {
        var top = DialogShell.Topmost(Engine);
        if (top != null)
        {
            _instructedInVisit = Scenes.Count;
            ReadDialog(top);
            return;
        }
        if (_instructedInVisit != Scenes.Count || _child.Shown("Canvas/disableEverythingCollider"))
        {
            Step(5); // the instructions are on their way, or the cover is down while a dialog comes or goes
            return;
        }
        if (_playedInVisit == Scenes.Count)
        {
            Step(10); // played: the completion is on its way
            if (Engine.Time.timeAsDouble - _playedAt > 40) throw new StuckException($"{scene} was played to its end and no dialog came");
            return;
        }
        _playedInVisit = Scenes.Count;
        _playedAt = Engine.Time.timeAsDouble;
        _child.Write("within 10 expect-hidden Canvas/disableEverythingCollider");
        switch (scene)
        {
            case MakeDinner.Name:
                CookDinner();
                break;
            case FeelingsVocab.Name when LeftMiniGameQuest == null:
                LeaveTheFeelingsAfterAWrongLine();
                break;
            case FeelingsVocab.Name:
                MatchTheFeelings();
                break;
            case SoccerTryout.Scene:
                KickFiveGoals();
                break;
        }
    }

    private Engine.GameObject Thing(string path) => _child.Find(path) ?? throw new StuckException($"no '{path}' in the mini-game");

    /// <summary>The pot's dial on, each food tapped to chop it and slid into the pot.</summary>
    private void CookDinner()
    {
        var dial = Thing("stage/dials/potDial").GetComponent<stoveDial>()!;
        if (!Child.Shown(dial.onDial)) _child.TapWorld(dial.transform.position);
        foreach (var food in Kitchen.Foods)
        {
            var whole = Thing("stage/food/" + food);
            if (Child.Shown(whole)) _child.TapWorld(whole.position);
            Step(2);
            _child.Write($"within 5 expect-shown stage/food/{food}Chopped");
            _child.DragWorld(Thing($"stage/food/{food}Chopped").position, Thing("stage/pot").position, 5);
        }
    }

    private void MatchTheFeelings()
    {
        foreach (var f in FeelingsRoom.Feelings)
            _child.DragWorld(Thing("stage/faces/" + f).position, Thing("stage/words/" + f).position, 5);
        Step();
    }

    /// <summary>A face joined to the wrong word, then the pause and back to the map: nothing is won.</summary>
    private void LeaveTheFeelingsAfterAWrongLine()
    {
        LeftMiniGameQuest = Engine.Store.GetString("minigamePinQuestID", "");
        _child.DragWorld(Thing("stage/faces/happy").position, Thing("stage/words/sad").position, 5);
        Step(30);
        _child.Write("wait 0.5");
        _child.Tap("Canvas/pauseButton");
        Step(2);
        _child.Tap("Canvas/pauseDialog/panel/toMap");
        if (!_world.Host.RunUntil(() => _world.SceneName == SceneHandOver.Neighborhood, 10))
            throw new StuckException("the pause's way to the map did not lead there");
        Step(3);
        _child.Write("within 10 expect-scene neighborhood");
        _child.Write("within 5 expect-string minigamePinQuestID \"\"");
        LeftMiniGameCredited = Engine.Store.GetString("completedPinQuestIDArray", "").Chunk(3).Any(c => new string(c) == LeftMiniGameQuest);
    }

    /// <summary>Each ball, once it is on its spot, pulled straight back from where it lies: five goals.</summary>
    private void KickFiveGoals()
    {
        var game = Thing("controller").GetComponent<soccerTryoutGameController>()!;
        while (game.kicksRemaining > 0 && DialogShell.Topmost(Engine) == null)
        {
            if (!_world.Host.RunUntil(() => Child.Shown(game.forceArrow) || DialogShell.Topmost(Engine) != null, 10))
                throw new StuckException("no ball came to its spot");
            if (DialogShell.Topmost(Engine) != null) return;
            var at = _child.OnScreen(game.soccerBall!.position);
            _child.Write("within 10 expect-shown forceArrow");
            _child.DragScreen(at, at + new System.Numerics.Vector2(0, 110), 6);
            Step(5);
        }
    }
}
