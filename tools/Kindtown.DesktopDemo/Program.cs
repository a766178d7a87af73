// Tries the desktop host by hand:
//   Kindtown.DesktopDemo [--scene demo|bench|zoom] [--seconds N] [host options...]
// demo: world sprites (flipped, turned), panels, texts from 20 to 60 px, a clipped list, buttons, the spinner.
// bench: 300 moving sprites. zoom: one picture zoomed from small to far beyond one texture (tiles).
// --seconds N quits after N seconds of game time. Every other option goes to the host (try --help).
using Kindtown.Desktop;
using Kindtown.DesktopDemo;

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
