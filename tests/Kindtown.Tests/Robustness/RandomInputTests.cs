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
/// launched again on the same saved state. No component may log an error on the way.
/// </summary>
public class RandomInputTests
{
    private static readonly Key[] Keys =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Equals, Key.Minus, Key.KeypadPlus,
        Key.KeypadMinus, Key.Enter, Key.Space, Key.Backspace, Key.Tab, Key.Digit1, Key.Digit7, Key.F3, Key.F11,
    ];

    private sealed class Monkey(GameWorld world, string scene, int seed)
    {
        private readonly Random _random = new(seed);
        private readonly List<string> _errors = new();
        private int _errorsSeen;
        public int ActionsInScene;
        public IReadOnlyList<string> Errors => _errors;

        private HeadlessHost Host => world.Host;
        private GameEngine Engine => world.Engine;

        private Vector2 AnyPoint() => new(_random.Next(-20, 1300), _random.Next(-20, 740));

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
                Act();
                if (Engine.QuitRequested)
                {
                    Collect();
                    Host.Restart(scene);
                    _errorsSeen = 0;
                }
                Collect();
            }
        }

        private void Act()
        {
            int roll = _random.Next(100);
            if (roll < 30) Host.Tap(AnyPoint());
            else if (roll < 55) TapAControl();
            else if (roll < 62) TapAThingOnTheMap();
            else if (roll < 74)
            {
                var from = AnyPoint();
                Host.Drag(from, from + new Vector2(_random.Next(-500, 500), _random.Next(-300, 300)), _random.Next(1, 7));
            }
            else if (roll < 79) Host.Wheel(_random.Next(-6, 7));
            else if (roll < 88)
            {
                var key = Keys[_random.Next(Keys.Length)];
                if (_random.Next(3) == 0) Host.HoldKey(key, _random.Next(1, 20) / 60f);
                else Host.Key(key);
            }
            else if (roll < 91) Pinch();
            else if (roll < 92 && _random.Next(2) == 0) Host.Key(Key.Escape);
            else Host.Step(_random.Next(20) == 0 ? _random.Next(30, 120) : _random.Next(1, 8)); // let sequences and fades run
        }

        private void TapAControl()
        {
            var shown = Engine.Registered<Selectable>().Where(s => s.IsInteractable() && s.gameObject.rect != null).ToList();
            if (shown.Count == 0) { Host.Step(); return; }
            var go = shown[_random.Next(shown.Count)].gameObject;
            Host.Tap(Host.CenterOf(go));
        }

        private void TapAThingOnTheMap()
        {
            var things = Engine.Registered<BoxCollider2D>().Where(c => c.isActiveAndEnabled && c.GetComponent<passDragEvent>() != null).ToList();
            if (things.Count == 0 || Engine.MainCamera == null) { Host.Tap(AnyPoint()); return; }
            Host.TapWorld(new Vector3(things[_random.Next(things.Count)].WorldRect.center, 0));
        }

        private void Pinch()
        {
            var a = AnyPoint();
            var b = AnyPoint();
            var spread = new Vector2(_random.Next(-40, 41), _random.Next(-40, 41));
            for (int f = 0; f < 4; f++)
            {
                Host.SetTouches(
                    new Touch(0, a - spread * f, -spread, f == 0 ? TouchPhase.Began : TouchPhase.Moved),
                    new Touch(1, b + spread * f, spread, f == 0 ? TouchPhase.Began : TouchPhase.Moved));
                Host.Step();
            }
            Host.SetTouches();
            Host.Step();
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
