/*
 * Plays kicks on one shared pitch and writes their outcomes to a text file to be read by a person.
 * A fixed grid of spots and straight pulls comes first, then four pairs of aim wobble and finger
 * offset, each scored by its goals over 150 random kicks.
 */
using System.Numerics;
namespace Kindtown.Tests.MiniGames;
public class ProbeTests
{
    [Fact]
    public void Probe()
    {
        using var p = new Pitch();
        var sb = new System.Text.StringBuilder();
        foreach (var x in new[] { -2f, 0f, 2f })
            foreach (var len in new[] { 0f, 10f, 30f, 80f, 200f })
            {
                sb.Append($"x {x,4} len {len,4}: ");
                foreach (var deg in new[] { 0f })
                {
                    var r = p.Kick(x, Pitch.PullAt(len, deg));
                    var pos = p.Ball.position;
                    sb.Append($"{deg,4}:{r.ToString()[0]}({pos.X:0.0},{pos.Y:0.0},{pos.Z:0.0}) ");
                }
                sb.AppendLine();
            }
        foreach (var (wobble, offset) in new[] { (25f, 0.7f), (30f, 0.7f), (30f, 0.4f), (35f, 0.7f) })
        {
            // Reseeded for each pair, and every kick takes five draws, so all pairs meet the same
            // spots and pull lengths; only the scale of the aim and of the press differs.
            var rnd = new Random(5);
            int goals = 0, n = 150;
            for (int i = 0; i < n; i++)
            {
                float x = (float)(rnd.NextDouble() * 4 - 2);
                float len = 60 + (float)rnd.NextDouble() * 120;
                float deg = ((float)rnd.NextDouble() * 2 - 1) * wobble;
                var press = new Vector2((float)(rnd.NextDouble() * 2 - 1), (float)(rnd.NextDouble() * 2 - 1)) * 70 * offset;
                var game = p.Game;
                // Refilled at one left, so the counter cannot reach 0 within this loop.
                if (game.kicksRemaining <= 1) game.kicksRemaining = game.maxKicks;
                game.StopCoroutine("resetBallAfterDelay");
                game.resetBall(); p.PlaceBall(x); p.W.Step();
                int before = game.points;
                var from = p.BallOnScreen + press;
                p.W.Host.Drag(from, from + Pitch.PullAt(len, deg), 8);
                if (p.Await(before) == KickResult.Goal) goals++;
            }
            sb.AppendLine($"wobble {wobble} offset {offset}: {goals}/{n}");
        }
        File.WriteAllText("/tmp/soc/probe.txt", sb.ToString());
    }
}
