using ShadowMatch.Game;

return CommandLine.Invoke(args, GameLauncher.Run);
