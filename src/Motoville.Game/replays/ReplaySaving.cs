using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Game.menus.messages;
using Motoville.Game.menus.texts;

namespace Motoville.Game.Replays;

/// <summary>"Save replay": writes what the ride's recorder holds to the data folder and says how it went.</summary>
public static class ReplaySaving
{
    public static string? SaveNow(EngineContext ctx)
    {
        var recorder = ReplayRecorder.Current;
        if (recorder is null || recorder.FrameCount == 0)
        {
            MessageCenter.Toast(ctx, Texts.Get(ctx, TextKeys.ReplayEmpty));
            return null;
        }
        var path = ReplayFiles.Save(ctx, recorder.Snapshot());
        MessageCenter.Toast(ctx, path is null
            ? Texts.Get(ctx, TextKeys.ReplayNotSaved)
            : string.Format(CultureInfo.InvariantCulture, Texts.Get(ctx, TextKeys.ReplaySaved), Path.GetFileName(path)));
        return path;
    }
}
