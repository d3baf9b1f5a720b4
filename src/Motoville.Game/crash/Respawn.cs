using Motoville.Engine.Core;
using Motoville.Game.menus.settings;
using Motoville.Game.rider;

namespace Motoville.Game.crash;

/// <summary>The respawn button's own component: puts the local rider back on the bike and counts falls in solo play.</summary>
public sealed class Respawn : Behaviour
{
    public int timesFall;
    public int amountOfFallBeforeAd = 3;
    /// <summary>The local rider's animation driver, brought back on respawn.</summary>
    public aiaiacontrolador? mac;

    protected override void OnFrame()
    {
        if (timesFall == amountOfFallBeforeAd) timesFall = 0;
        if (!mac) mac = LocalRider.Find(Context);
    }

    public void RespawnPlayer()
    {
        if (Context.Settings.GetInt(SettingsKeys.Mode, SettingsKeys.ModeDefault) == SettingsKeys.ModeSolo) timesFall += 1;
        mac.Alive()?.Respawn();
    }
}
