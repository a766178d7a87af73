using Kindtown;
using Kindtown.Desktop;

// The scene table, one "NAME KIND" a line: CI gives every scene a robustness run in the real window from it.
if (args is ["--list-scenes"])
{
    foreach (var s in GameScenes.All) Console.WriteLine($"{s.Name} {s.Kind}");
    return 0;
}

// Every content file is read and checked before the window opens: a broken one stops the game
// with one line that names the file, the item and the fault, instead of a blank screen later.
Func<int?>? check = args.Contains("--help") || args.Contains("-h")
    ? null
    : () => StartupCheck.Run(GameScenes.ContentFolder, GameScenes.AssetsFolder, Console.Error);
return DesktopHost.Run(args, GameScenes.CreateRegistry(), GameScenes.Boot, GameScenes.AssetsFolder, GameScenes.ContentFolder, check);
