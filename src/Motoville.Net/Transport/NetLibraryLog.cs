using LiteNetLib;
using Motoville.Engine.Core;

namespace Motoville.Net.Transport;

/// <summary>
/// The UDP library's own diagnostics go to the game's log as one line each (its socket errors carry a stack trace
/// that means nothing to a player), instead of straight to the console.
/// </summary>
internal sealed class NetLibraryLog : INetLogger
{
    private static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0) NetDebug.Logger = new NetLibraryLog();
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (!EngineContext.HasCurrent) return;
        string text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        int newline = text.IndexOfAny(['\r', '\n']);
        if (newline >= 0) text = text[..newline];
        var log = EngineContext.Current.Log;
        if (level == NetLogLevel.Error) log.Warning("network: " + text);
        else log.Info("network: " + text);
    }
}
