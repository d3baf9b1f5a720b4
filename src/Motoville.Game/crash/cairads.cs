using Motoville.Engine.Core;
using Motoville.Game.ads;
using Motoville.Game.rider;

namespace Motoville.Game.crash;

/// <summary>A respawn action that also asks for an interstitial every 4th time and a rewarded ad every 8th.</summary>
public sealed class cairads : Behaviour
{
    /// <summary>The local rider's animation driver, brought back on respawn.</summary>
    public aiaiacontrolador? mac;
    public int respawnCount;
    public IRewardedPlacement? Rewarded;
    public IInterstitialPlacement? Interstial;

    protected override void OnStart()
    {
        Rewarded = Context.Objects.FindObjectOfType<IRewardedPlacement>();
        Interstial = Context.Objects.FindObjectOfType<IInterstitialPlacement>();
    }

    protected override void OnFrame()
    {
        if (!mac) mac = LocalRider.Find(Context);
    }

    public void RespawnPlayer()
    {
        var rider = mac.Alive() ?? LocalRider.Find(Context);
        if (rider is null) return;
        mac = rider;
        rider.Respawn();
        int n = respawnCount;
        respawnCount = n + 1;
        if (n == 3)
        {
            Placement(Interstial)?.ShowInterstitialAd();
            Context.Log.Info("Respawn chamado 4 vezes.");
        }
        if (respawnCount == 8)
        {
            Placement(Rewarded)?.ShowRewardedAdVoid();
            respawnCount = 0;
            Context.Log.Info("Respawn chamado 8 vezes.");
        }
    }

    public void zeraRespawn() => respawnCount = 0;

    /// <summary>A placement whose object was destroyed reads as absent.</summary>
    private static T? Placement<T>(T? placement) where T : class =>
        placement is EngineObject eo && eo.IsDestroyed ? null : placement;
}
