using System.Reflection;
using Motoville.Services.Hosting;

namespace Motoville.Desktop;

/// <summary>
/// Runs the game's executable as the background online services shared by the windows of this machine, so online
/// play outlives the window that started them.
/// </summary>
public static class BackgroundServicesLauncher
{
    public const string Flag = "--local-services-host";

    /// <summary>This executable with the services flag, or null when it cannot be started again (no path known).</summary>
    public static BackgroundServicesCommand? Command()
    {
        var path = Environment.ProcessPath;
        if (string.IsNullOrEmpty(path)) return null;
        var name = Path.GetFileNameWithoutExtension(path);
        if (!string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase)) return new BackgroundServicesCommand(path, [Flag]);
        // Started as "dotnet Motoville.dll": the same again.
        var entry = Assembly.GetEntryAssembly()?.Location;
        return string.IsNullOrEmpty(entry) ? null : new BackgroundServicesCommand(path, [entry, Flag]);
    }

    /// <summary>The services process: <c>--local-services-host [--idle-seconds N] FOLDER</c>.</summary>
    public static int Run(string[] args)
    {
        TimeSpan? idle = null;
        string? folder = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--idle-seconds" && i + 1 < args.Length && double.TryParse(args[i + 1],
                    System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= 86400)
            {
                idle = TimeSpan.FromSeconds(s);
                i++;
            }
            else folder = args[i];
        }
        if (folder is null)
        {
            Console.Error.WriteLine($"usage: {Flag} [--idle-seconds N] FOLDER");
            return 2;
        }
        return LocalServicesHost.RunAsync(folder, idle).GetAwaiter().GetResult();
    }
}
