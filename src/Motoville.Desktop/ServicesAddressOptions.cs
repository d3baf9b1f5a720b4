using Motoville.Engine.Core;
using Motoville.Game.menus.settings;
using Motoville.Game.online;

namespace Motoville.Desktop;

/// <summary>
/// The services address from the command line (--services) or the environment (MOTOVILLE_SERVICES_URL), stored
/// under "ServicesUrl" like the Settings field does. The flag wins over the variable.
/// </summary>
internal static class ServicesAddressOptions
{
    public const string Variable = "MOTOVILLE_SERVICES_URL";

    /// <summary>False when the flag holds a bad address (the message is on the console); a bad variable is only warned about.</summary>
    public static bool Apply(EngineContext context, string? flag, string? variable)
    {
        if (flag is not null)
        {
            if (!ServicesAddress.TryParse(flag, out var url, out var error))
            {
                Console.Error.WriteLine("--services: " + error);
                return false;
            }
            Store(context, url, "--services");
            return true;
        }
        if (string.IsNullOrWhiteSpace(variable)) return true;
        if (!ServicesAddress.TryParse(variable, out var fromEnv, out var envError))
        {
            context.Log.Warning($"{Variable} ignored: {envError}");
            return true;
        }
        Store(context, fromEnv, Variable);
        return true;
    }

    private static void Store(EngineContext context, Uri? url, string source)
    {
        var text = ServicesAddress.Normalise(url);
        context.Settings.SetString(SettingsKeys.ServicesUrl, text);
        context.Settings.Flush();
        context.Log.Info($"Online services address from {source}: {(text.Length == 0 ? "this machine's" : text)}.");
    }
}
