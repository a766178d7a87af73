using System.Numerics;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>Checked readers for what a mini-game's staging file places on its stage: points inside what every
/// window shape shows, colours, pictures and sounds.</summary>
public static class StageContent
{
    /// <summary>A point [x, y] that must lie within ±<paramref name="half"/> of the stage's centre, so that what a
    /// child taps is on screen at every window shape the game supports.</summary>
    public static Vector2 PointOnStage(this ContentNode node, string key, Vector2 half)
    {
        var p = node.Point(key);
        if (Math.Abs(p.X) > half.X || Math.Abs(p.Y) > half.Y)
            throw node.Error($"'{key}' [{p.X}, {p.Y}] lies outside what every window shows (x within ±{half.X}, y within ±{half.Y})");
        return p;
    }

    /// <summary>A colour written "#rrggbb".</summary>
    public static Color Colour(this ContentNode node, string key)
    {
        var text = node.Text(key);
        try { return text.StartsWith('#') ? Color.Hex(text) : throw new FormatException(); }
        catch (FormatException) { throw node.Error($"'{key}' '{text}' should be a colour written #rrggbb"); }
    }

    /// <summary>A number above 0 (and at most <paramref name="max"/>).</summary>
    public static float Positive(this ContentNode node, string key, float max = float.MaxValue)
    {
        float v = node.Number(key);
        if (!(v > 0) || v > max) throw node.Error($"'{key}' should be above 0{(max < float.MaxValue ? $" and at most {max}" : "")}, not {v}");
        return v;
    }

    /// <summary>The pictures of a mini-game's dialogs, named by the dialog that shows them.</summary>
    public static IEnumerable<(string item, string picture)> Pictures(this MiniGameDialogs dialogs) =>
        dialogs.Instructions.SelectMany(p => p.Pictures).Select(p => ("instructions", p))
            .Concat(dialogs.Completions.SelectMany((c, i) => c.SelectMany(p => p.Pictures).Select(p => ($"completions[{i}]", p))));
}
