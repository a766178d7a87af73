/*
 * Supplies two immutable value types, a colour and a rectangle, whose operations return new
 * values; the constructors check nothing, so callers must keep channels within 0 to 1 and sizes
 * non-negative.
 */
using System.Globalization;

namespace Kindtown.Engine;

/// <summary>A colour with float channels from 0 to 1, alpha included.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    /// <summary>The game's highlight yellow (#ffeb04).</summary>
    public static readonly Color Highlight = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"not a colour: {hex}");
        // Reads the two hex digits at i and scales them to 0 to 1: "80" is 128, giving about
        // 0.502.
        float C(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(C(0), C(2), C(4), s.Length == 8 ? C(6) : 1f);
    }

    /// <summary>Squared distance of the four channels.</summary>
    public float SqrDistance(Color o)
    {
        // No square root is taken, so compare the result with a squared tolerance: 0.1 apart in
        // one channel gives 0.01.
        float dr = r - o.r, dg = g - o.g, db = b - o.b, da = a - o.a;
        return dr * dr + dg * dg + db * db + da * da;
    }

    public Color Multiply(Color o) => new(r * o.r, g * o.g, b * o.b, a * o.a);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}

/// <summary>An axis-aligned rectangle: x, y of one corner, width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public System.Numerics.Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>
    /// All four edges count as inside, so a point on an edge shared by two rectangles is in both.
    /// </summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Strict comparisons mean rectangles that only touch along an edge do not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.x < xMax && o.xMax > x && o.y < yMax && o.yMax > y;

    public Rect Intersect(Rect o)
    {
        float x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
        float x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        // Disjoint inputs give a negative difference, clamped to zero: spans 0 to 10 and 20 to 30
        // yield x 20, width 0.
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
