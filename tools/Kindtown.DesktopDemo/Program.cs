// Tries the desktop host by hand:
//   Kindtown.DesktopDemo [--scene demo|bench|zoom|big|figures] [--seconds N] [host options...]
// demo: world sprites (flipped, turned), panels, texts from 20 to 60 px, a clipped list, buttons, the spinner.
// bench: 300 moving sprites. zoom: one picture zoomed from small to far beyond one texture (tiles).
// big: a picture of about 3400 px panned from side to side (tiles from the first frame).
// figures: the walking figures in every state with every prop, at map scale and enlarged (Right/Left: pages,
// Up/Down: props). tools/Kindtown.DesktopDemo/figures.script takes a screenshot of each page.
// --seconds N quits after N seconds of game time. Every other option goes to the host (try --help).
//   Kindtown.DesktopDemo --raster-times [FILE.svg...]   how long pictures take to parse and rasterise (no window)
using Kindtown.Desktop;
using Kindtown.DesktopDemo;

if (args.Length > 0 && args[0] == "--raster-times") return RasterTimes.Run(args.Skip(1).ToArray());

string scene = "demo";
float seconds = 0;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
    else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else rest.Add(args[i]);
}

var assets = Path.Combine(AppContext.BaseDirectory, "assets");
return DesktopHost.Run(rest.ToArray(), DemoScenes.Registry(seconds), scene, assets, Path.Combine(AppContext.BaseDirectory, "content"));
