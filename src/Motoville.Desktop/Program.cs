/*
 * Picks the background services process or the game by the first argument alone.
 */
using Motoville.Desktop;

if (args.Length > 0 && args[0] == BackgroundServicesLauncher.Flag) return BackgroundServicesLauncher.Run(args);
return GameLauncher.Run(args);
