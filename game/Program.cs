using ShadowMatch.Game;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Words;

// the scene data is read and checked on a worker while the command line is parsed and the window opens
var catalog = GameLauncher.LoadCatalogAsync();
// the command line speaks the system's language; the grown-ups' choice counts once the data folder is known
Translation.Use(GameLanguage.FolderIn(GameLauncher.GameRoot, Console.Error.WriteLine).Choose(SystemLanguage.Wanted()));
return CommandLine.Invoke(args, options => GameLauncher.Run(options, catalog));
