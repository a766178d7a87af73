using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Physics;

namespace Kindtown.Tests.MiniGames;

/// <summary>How one kick ended.</summary>
public enum KickResult { Goal, Miss, Unresolved }

/// <summary>The real soccer tryout in a headless host, past its instructions, with a child's pull on the ball.</summary>
public sealed class Pitch : IDisposable
{
    public Pitch(float frameTime = 1f / 60, Action<Engine.Hosting.HeadlessHost>? beforeStart = null, bool dismissInstructions = true)
    {
        W = new GameWorld(firstScene: SoccerTryout.Scene, beforeStart: h =>
        {
            h.FrameTime = frameTime;
            beforeStart?.Invoke(h);
        });
        W.Step(2);
        if (dismissInstructions) DismissInstructions();
    }

    public GameWorld W { get; }
    public soccerTryoutGameController Game => W.Get<soccerTryoutGameController>("controller");
    public SoccerStaging Staging => SoccerTryout.Staging(GameContent.For(W.Engine).Staging(SoccerTryout.Scene));
    public Rigidbody3D Ball => Game.ballRigidbody!;
    public GameObject Arrow => Game.forceArrow!;

    public void DismissInstructions()
    {
        var pages = Staging.Dialogs.Instructions.Count;
        for (int p = 1; p < pages; p++) W.Host.Click($"Canvas/generalDialog/panel/pages/instructions/p{p}-next");
        W.Host.Click($"Canvas/generalDialog/panel/pages/instructions/p{pages}-confirm");
    }

    /// <summary>Where the ball is shown, on the reference screen.</summary>
    public Vector2 BallOnScreen => W.Host.WorldToReference(Ball.position);

    /// <summary>Puts the ball (and the arrow with it) at <paramref name="x"/> of its spot, as a reset at that x would.</summary>
    public void PlaceBall(float x)
    {
        var at = new Vector3(x, Game.initBallPosition.Y, Game.initBallPosition.Z);
        Ball.position = at;
        Arrow.localPosition = at;
    }

    /// <summary>Presses the ball, pulls by <paramref name="pull"/> reference pixels over some frames and lets go.</summary>
    public void Pull(Vector2 pull, int frames = 8)
    {
        var from = BallOnScreen;
        W.Host.Drag(from, from + pull, frames);
    }

    /// <summary>A pull of <paramref name="length"/> pixels, <paramref name="degrees"/> away from straight down
    /// (positive: down and to the right).</summary>
    public static Vector2 PullAt(float length, float degrees)
    {
        float a = degrees * MathF.PI / 180;
        return new Vector2(MathF.Sin(a), MathF.Cos(a)) * length;
    }

    /// <summary>Runs until the kick just made is a goal or a miss, within a limit.</summary>
    public KickResult Await(int pointsBefore, float maxSeconds = 20)
    {
        var game = Game;
        // The watch starts a little after the kick; a kick ends when the ball is locked again.
        bool ended = W.Host.RunUntil(() => game.points > pointsBefore || (game.ballRigidbody!.body!.Locked && !game.ballActive), maxSeconds);
        if (!ended) return KickResult.Unresolved;
        return game.points > pointsBefore ? KickResult.Goal : KickResult.Miss;
    }

    /// <summary>The next ball at once, at <paramref name="x"/>, in a game that never runs out of kicks (for a test's
    /// many pulls).</summary>
    public void Ready(float x)
    {
        var game = Game;
        game.StopCoroutine(nameof(soccerTryoutGameController.resetBallAfterDelay));
        game.StopCoroutine(nameof(soccerTryoutGameController.gameOverAfterDelay));
        if (game.kicksRemaining <= 1) game.kicksRemaining = game.maxKicks;
        game.resetBall();
        PlaceBall(x);
        W.Step();
    }

    /// <summary>One kick from <paramref name="x"/> with a pull (none: a tap on the ball).</summary>
    public KickResult Kick(float x, Vector2? pull)
    {
        Ready(x);
        int before = Game.points;
        if (pull is { } by) Pull(by);
        else W.Host.Tap(BallOnScreen);
        return Await(before);
    }

    public void Dispose() => W.Dispose();
}
