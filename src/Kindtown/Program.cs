using Kindtown;
using Kindtown.Desktop;

// Every content file is read and checked before the window opens: a broken one stops the game here with one line
// that names the file, the item and the fault, instead of a blank screen later.
if (!args.Contains("--help") && !args.Contains("-h") && StartupCheck.Run(GameScenes.ContentFolder, GameScenes.AssetsFolder, Console.Error) is { } status)
    return status;
return DesktopHost.Run(args, GameScenes.CreateRegistry(), GameScenes.Boot, GameScenes.AssetsFolder, GameScenes.ContentFolder);
