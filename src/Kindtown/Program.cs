using Kindtown;
using Kindtown.Desktop;

return DesktopHost.Run(args, GameScenes.CreateRegistry(), GameScenes.Boot, GameScenes.AssetsFolder, GameScenes.ContentFolder);
