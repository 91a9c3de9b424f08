using ShadowMatch.Game;

// the scene data is read and checked on a worker while the command line is parsed and the window opens
var catalog = GameLauncher.LoadCatalogAsync();
return CommandLine.Invoke(args, options => GameLauncher.Run(options, catalog));
