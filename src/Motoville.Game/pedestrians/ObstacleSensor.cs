using Motoville.Engine.Core;
using Motoville.Engine.Physics;

namespace Motoville.Game.pedestrians;

/// <summary>A trigger volume ahead of a walker: the walker stands while something it may not walk through is inside.</summary>
public sealed class ObstacleSensor : Behaviour, ITriggerListener
{
    public BotHuman? botHuman;

    protected override void OnAwake()
    {
        if (botHuman == null) botHuman = GameObject.GetComponentInParent<BotHuman>();
    }

    public void OnTriggerBegin(Collider other)
    {
        var walker = botHuman;
        if (walker == null || !walker.BlocksWay(other)) return;
        walker.bloqueado = true;
        Context.Log.Info("Obstáculo detectado pelo sensor: " + other.GameObject.Name);
    }

    public void OnTriggerEnd(Collider other)
    {
        var walker = botHuman;
        if (walker == null || !walker.BlocksWay(other)) return;
        walker.bloqueado = false;
        Context.Log.Info("Saiu do obstáculo pelo sensor: " + other.GameObject.Name);
    }
}
