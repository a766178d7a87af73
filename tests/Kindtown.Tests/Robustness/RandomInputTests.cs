using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Input;
using Kindtown.Engine.Physics;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Robustness;

/// <summary>
/// A restless child at the controls: thousands of random taps (anywhere, on shown controls, on the map's
/// tappable things), drags, wheel turns, pinches and keys, headless and with a fixed seed, in each scene. When
/// the scene under test has been left for a while it is loaded again; escape is a quit, after which the game is
/// launched again on the same saved state. No component may log an error on the way. The child's actions come from
/// the engine's <see cref="RandomInput"/>, which the window's input scripts use too.
/// </summary>
public class RandomInputTests
{
    private sealed class Monkey(GameWorld world, string scene, int seed)
    {
        private readonly RandomInput _child = new(seed);
        private readonly List<string> _errors = new();
        private int _errorsSeen;
        public int ActionsInScene;
        public IReadOnlyList<string> Errors => _errors;

        private HeadlessHost Host => world.Host;
        private GameEngine Engine => world.Engine;

        private void Collect()
        {
            if (Engine.Log.ErrorCount == _errorsSeen) return;
            _errorsSeen = Engine.Log.ErrorCount;
            _errors.AddRange(Engine.Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).Except(_errors));
        }

        public void Run(int actions)
        {
            int away = 0;
            int patience = scene == SceneHandOver.Loading ? 2 : 25; // the loading scene lasts one frame
            for (int i = 0; i < actions && _errors.Count == 0; i++)
            {
                if (world.SceneName == scene) { ActionsInScene++; away = 0; }
                else if (++away > patience)
                {
                    Engine.LoadScene(scene);
                    Host.Step();
                    away = 0;
                }
                Act(_child.Next(Engine));
                if (Engine.QuitRequested)
                {
                    Collect();
                    Host.Restart(scene);
                    _errorsSeen = 0;
                }
                Collect();
            }
        }

        private void Act(RandomAction action)
        {
            switch (action)
            {
                case RandomAction.Tap t: Host.Tap(t.At); break;
                case RandomAction.Drag d: Host.Drag(d.From, d.To, d.Frames); break;
                case RandomAction.Wheel w: Host.Wheel(w.Notches); break;
                case RandomAction.Press { HeldFrames: > 1 } k: Host.HoldKey(k.Key, k.HeldFrames / 60f); break;
                case RandomAction.Press k: Host.Key(k.Key); break;
                case RandomAction.Pinch p:
                    for (int f = 0; f < 4; f++)
                    {
                        Host.SetTouches(
                            new Touch(0, p.A - p.Spread * f, -p.Spread, f == 0 ? TouchPhase.Began : TouchPhase.Moved),
                            new Touch(1, p.B + p.Spread * f, p.Spread, f == 0 ? TouchPhase.Began : TouchPhase.Moved));
                        Host.Step();
                    }
                    Host.SetTouches();
                    Host.Step();
                    break;
                case RandomAction.Pause w: Host.Step(w.Frames); break;
            }
        }
    }

    /// <summary>Every scene of the scene table: a new scene gets its run without anyone adding it here.</summary>
    public static TheoryData<string, int, int> Scenes()
    {
        var data = new TheoryData<string, int, int>();
        for (int i = 0; i < GameScenes.All.Count; i++)
        {
            var s = GameScenes.All[i];
            data.Add(s.Name, s.Kind == SceneKind.HandOver ? 1000 : 2000, 11 + i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Thousands_of_random_taps_drags_wheel_turns_and_keys_log_no_error(string scene, int actions, int seed)
    {
        using var data = new Neighborhood.DataFolder();
        using var world = new GameWorld(firstScene: scene, dataFolder: data.Path);
        var monkey = new Monkey(world, scene, seed);
        monkey.Run(actions);
        Assert.True(monkey.Errors.Count == 0, string.Join("\n", monkey.Errors.Take(3)));
        Assert.True(monkey.ActionsInScene > actions / 20, $"only {monkey.ActionsInScene} actions reached '{scene}'");
    }
}
