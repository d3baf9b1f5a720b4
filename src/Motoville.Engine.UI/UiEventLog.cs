using Motoville.Engine.Core;

namespace Motoville.Engine.UI;

/// <summary>Where a failing listener goes: the running instance's log, or stderr when none is current.</summary>
internal static class UiEventLog
{
    public static void Report(Exception e)
    {
        if (EngineContext.HasCurrent) EngineContext.Current.Log.Exception(e, "UI event listener");
#pragma warning disable RS0030 // No instance is current, so no logger to reach.
        else Console.Error.WriteLine($"UI event listener failed: {e}");
#pragma warning restore RS0030
    }
}
