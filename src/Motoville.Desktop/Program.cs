using Motoville.Desktop;

return GameLauncher.Run(args);
