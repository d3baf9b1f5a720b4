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

    /// <summary>Seconds the services wait after the last window before they stop (default 30).</summary>
    public const string IdleVariable = "MOTOVILLE_LOCAL_SERVICES_IDLE_SECONDS";

    /// <summary>This executable with the services flag, or null when it cannot be started again (no path known).</summary>
    public static BackgroundServicesCommand? Command()
    {
        var path = Environment.ProcessPath;
        if (string.IsNullOrEmpty(path)) return null;
        var args = new List<string>();
        if (string.Equals(Path.GetFileNameWithoutExtension(path), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Started as "dotnet Motoville.dll": the same again.
            var entry = Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) return null;
            args.Add(entry);
        }
        args.Add(Flag);
        if (ParseIdle(Environment.GetEnvironmentVariable(IdleVariable)) is { } idle)
        {
            args.Add("--idle-seconds");
            args.Add(idle.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return new BackgroundServicesCommand(path, args);
    }

    private static TimeSpan? ParseIdle(string? text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)
        && s is >= 0 and <= 86400 ? TimeSpan.FromSeconds(s) : null;

    /// <summary>The services process: <c>--local-services-host [--idle-seconds N] FOLDER</c>.</summary>
    public static int Run(string[] args)
    {
        TimeSpan? idle = null;
        string? folder = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--idle-seconds" && i + 1 < args.Length && ParseIdle(args[i + 1]) is { } given)
            {
                idle = given;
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
