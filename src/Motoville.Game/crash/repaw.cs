using Motoville.Engine.Core;
using Motoville.Game.menus.settings;

namespace Motoville.Game.crash;

/// <summary>A stand-alone fall counter for solo play that wraps to 0 at its limit.</summary>
public sealed class repaw : Behaviour
{
    public int timesFall;
    public int fallLimit = 6;

    public void AddFall()
    {
        if (Context.Settings.GetInt(SettingsKeys.Mode, SettingsKeys.ModeDefault) != SettingsKeys.ModeSolo) return;
        timesFall += 1;
        if (timesFall >= fallLimit) timesFall = 0;
    }
}
