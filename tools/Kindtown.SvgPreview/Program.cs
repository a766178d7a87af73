// Renders SVG art with the same library the game uses, so artists see what the game will draw.
//   svgpreview FILE.svg OUT.png [SCALE]          one picture
//   svgpreview --sheet OUT.png [--bg #rrggbb] [--cell PX] FILE.svg...   a labelled contact sheet
using SkiaSharp;
using Svg.Skia;

// Both modes run through Load, which returns a picture with its bounds, and end in Save, which
// writes the PNG. In between, the picture's top-left corner is moved to the origin and the art is
// scaled onto a bitmap. Sheet mode reports a file that fails, carries on and returns 1 at the end;
// single mode returns 1 at once when no picture loads.
static SKPicture? Load(string path, out SKRect bounds)
{
    var svg = new SKSvg();
    var pic = svg.Load(path);
    bounds = pic?.CullRect ?? SKRect.Empty;
    return pic;
}

static void Save(SKBitmap bmp, string path)
{
    using var img = SKImage.FromBitmap(bmp);
    using var data = img.Encode(SKEncodedImageFormat.Png, 100);
    using var fs = File.Create(path);
    data.SaveTo(fs);
}

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: svgpreview FILE.svg OUT.png [SCALE] | svgpreview --sheet OUT.png [--bg #rrggbb] [--cell PX] FILES...");
    return 2;
}

if (args[0] == "--sheet")
{
    string output = args[1];
    var bg = SKColor.Parse("#8fce6f");
    int cell = 256;
    var files = new List<string>();
    for (int i = 2; i < args.Length; i++)
    {
        if (args[i] == "--bg") bg = SKColor.Parse(args[++i]);
        else if (args[i] == "--cell") cell = int.Parse(args[++i]);
        else files.Add(args[i]);
    }
    // Near-square grid, with rows rounded up by integer division: 5 files give 3 columns and (5 +
    // 2) / 3 = 2 rows. The minimum of 1 keeps an empty list from dividing by zero.
    int cols = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(files.Count)));
    int rows = (files.Count + cols - 1) / cols;
    int label = 22;
    using var sheet = new SKBitmap(cols * cell, rows * (cell + label));
    using var canvas = new SKCanvas(sheet);
    canvas.Clear(bg);
    using var font = new SKFont(SKTypeface.Default, 14);
    using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
    int failures = 0;
    for (int i = 0; i < files.Count; i++)
    {
        int cx = i % cols * cell, cy = i / cols * (cell + label);
        SKPicture? pic = null;
        SKRect b = SKRect.Empty;
        // An exception leaves pic null, so the next check counts the failure and the cell stays
        // blank, without a label.
        try { pic = Load(files[i], out b); } catch (Exception e) { Console.Error.WriteLine($"{files[i]}: {e.Message}"); }
        if (pic == null || b.Width <= 0 || b.Height <= 0) { failures++; Console.Error.WriteLine($"{files[i]}: did not load"); continue; }
        // The smaller ratio keeps the proportions and a margin of at least 4 px: 200x100 art in a
        // 256 cell scales by 1.24 to 248x124.
        float s = Math.Min((cell - 8) / b.Width, (cell - 8) / b.Height);
        canvas.Save();
        // Points pass through these transforms last to first: shift to origin, scale, then centre
        // in the cell.
        canvas.Translate(cx + (cell - b.Width * s) / 2, cy + (cell - b.Height * s) / 2);
        canvas.Scale(s);
        canvas.Translate(-b.Left, -b.Top);
        canvas.DrawPicture(pic);
        canvas.Restore();
        canvas.DrawText(Path.GetFileName(files[i]), cx + 4, cy + cell + 16, SKTextAlign.Left, font, paint);
    }
    Save(sheet, output);
    return failures == 0 ? 0 : 1;
}

{
    // Invariant culture makes "1.5" parse alike under every locale.
    float scale = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f;
    var pic = Load(args[0], out var b);
    if (pic == null || b.Width <= 0) { Console.Error.WriteLine($"{args[0]}: did not load"); return 1; }
    int w = Math.Max(1, (int)Math.Ceiling(b.Width * scale)), h = Math.Max(1, (int)Math.Ceiling(b.Height * scale));
    using var bmp = new SKBitmap(w, h);
    using var canvas = new SKCanvas(bmp);
    canvas.Clear(SKColors.Transparent);
    canvas.Scale(scale);
    canvas.Translate(-b.Left, -b.Top);
    canvas.DrawPicture(pic);
    Save(bmp, args[1]);
    Console.WriteLine($"{args[0]}: {b.Width}x{b.Height} units -> {w}x{h} px");
    return 0;
}
