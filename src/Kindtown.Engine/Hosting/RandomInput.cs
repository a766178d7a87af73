using System.Numerics;
using Kindtown.Engine.Input;
using Kindtown.Engine.Physics;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Hosting;

/// <summary>One thing a restless child does: positions on the 1280 × 720 reference screen, lengths in frames.</summary>
public abstract record RandomAction
{
    public sealed record Tap(Vector2 At) : RandomAction;
    public sealed record Drag(Vector2 From, Vector2 To, int Frames) : RandomAction;
    public sealed record Press(Key Key, int HeldFrames) : RandomAction;
    public sealed record Wheel(int Notches) : RandomAction;
    public sealed record Pinch(Vector2 A, Vector2 B, Vector2 Spread) : RandomAction;
    /// <summary>Nothing for a while: fades, walks and sequences run on.</summary>
    public sealed record Pause(int Frames) : RandomAction;
}

/// <summary>
/// A restless child at the controls, for robustness runs: taps anywhere, taps on the controls shown, taps on the
/// world's tappable things, drags, wheel turns, pinches, keys and pauses, in proportions that reach every part of a
/// scene, from a seed so that a run can be played again. The headless tests and the window's input scripts both
/// ask it for the next action and carry it out their own way.
/// </summary>
/// <param name="escape">Whether the child presses the back key too (a quit on a bare scene).</param>
/// <param name="avoid">Controls the child never taps (a window's script keeps away from the quit button).</param>
public sealed class RandomInput(int seed, bool escape = true, Func<GameObject, bool>? avoid = null)
{
    private static readonly Key[] Keys =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Equals, Key.Minus, Key.KeypadPlus,
        Key.KeypadMinus, Key.Enter, Key.Space, Key.Backspace, Key.Tab, Key.Digit1, Key.Digit7, Key.F3, Key.F11,
    ];

    private readonly Random _random = new(seed);

    private Vector2 AnyPoint() => new(_random.Next(-20, 1300), _random.Next(-20, 740));

    /// <summary>The next action for the scene as it is now.</summary>
    public RandomAction Next(GameEngine engine)
    {
        int roll = _random.Next(100);
        if (roll < 30) return new RandomAction.Tap(AnyPoint());
        if (roll < 55) return TapAControl(engine);
        if (roll < 62) return TapAThingInTheWorld(engine);
        if (roll < 74)
        {
            var from = AnyPoint();
            return new RandomAction.Drag(from, from + new Vector2(_random.Next(-500, 500), _random.Next(-300, 300)), _random.Next(1, 7));
        }
        if (roll < 79) return new RandomAction.Wheel(_random.Next(-6, 7));
        if (roll < 88)
        {
            var key = Keys[_random.Next(Keys.Length)];
            return new RandomAction.Press(key, _random.Next(3) == 0 ? _random.Next(1, 20) : 1);
        }
        if (roll < 91) return new RandomAction.Pinch(AnyPoint(), AnyPoint(), new Vector2(_random.Next(-40, 41), _random.Next(-40, 41)));
        if (roll < 92 && escape && _random.Next(2) == 0) return new RandomAction.Press(Key.Escape, 1);
        return new RandomAction.Pause(_random.Next(20) == 0 ? _random.Next(30, 120) : _random.Next(1, 8));
    }

    private RandomAction TapAControl(GameEngine engine)
    {
        var shown = engine.Registered<Selectable>()
            .Where(s => s.IsInteractable() && s.gameObject.rect != null && avoid?.Invoke(s.gameObject) != true).ToList();
        if (shown.Count == 0) return new RandomAction.Pause(1);
        var go = shown[_random.Next(shown.Count)].gameObject;
        return new RandomAction.Tap(engine.Ui.ScreenToReference(engine.Ui.ScreenRect(go).center));
    }

    private RandomAction TapAThingInTheWorld(GameEngine engine)
    {
        var cam = engine.MainCamera;
        var things = engine.Registered<BoxCollider2D>().Where(c => c.isActiveAndEnabled && c.GetComponent<IMouseHandler>() != null).ToList();
        if (things.Count == 0 || cam == null) return new RandomAction.Tap(AnyPoint());
        var at = new Vector3(things[_random.Next(things.Count)].WorldRect.center, 0);
        return new RandomAction.Tap(engine.Ui.ScreenToReference(cam.WorldToScreenPoint(at)));
    }
}
