using Motoville.Engine.Core;

namespace Motoville.Game.menus;

/// <summary>A counter that wraps to 0 when it reaches its limit; nothing else reads or changes it.</summary>
public sealed class rango : Behaviour
{
    public int amountFall;
    public int Limit;

    protected override void OnFrame()
    {
        if (amountFall == Limit) amountFall = 0;
    }
}
