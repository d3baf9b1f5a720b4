using Motoville.Ads;
using Motoville.Engine.Core;

namespace Motoville.Game.ads;

/// <summary>What every placement does when it starts: events on the main thread, then the SDK initialised.</summary>
internal static class AdsStartup
{
    public static AdsSdk Start(EngineContext context)
    {
        var sdk = AdsSdk.For(context);
        sdk.RaiseAdEventsOnMainThread = true;
        sdk.Initialize(_ => context.Log.Info("ADS INITIALIZED!!!!!"));
        return sdk;
    }
}
