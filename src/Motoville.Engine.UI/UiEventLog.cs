using Motoville.Engine.Core;

namespace Motoville.Engine.UI;

/// <summary>Where a failing listener goes: the running instance's log, or stderr when none is current.</summary>
internal static class UiEventLog
{
    public static void Report(Exception e)
    {
        if (EngineContext.HasCurrent) EngineContext.Current.Log.Exception(e, "UI event listener");
        else Console.Error.WriteLine($"UI event listener failed: {e}");
    }
}
