using System.Collections;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Routines;
using Motoville.Engine.Scenes;

namespace Motoville.Game.pedestrians;

/// <summary>
/// Keeps the town's pavements peopled: every <see cref="tempoParaSpawn"/> seconds, while fewer than
/// <see cref="maxBots"/> of its walkers are about, it creates one from a random template at the start of a random block.
/// Each peer runs its own; the walkers are not shared.
/// </summary>
public sealed class passos : Behaviour
{
    public List<GameObject?> Quarteirao = new();
    public List<SpawnTemplate?> botHumanTemplates = new();
    public int maxBots;
    public int tempoParaSpawn = 3;
    public int bots;

    protected override void OnStart() => StartRoutine(SpawnLoop(), nameof(SpawnLoop));

    private IEnumerator SpawnLoop()
    {
        var wait = new WaitSeconds(tempoParaSpawn);
        while (true)
        {
            if (wait.Seconds != tempoParaSpawn) wait = new WaitSeconds(tempoParaSpawn);
            yield return wait;
            if (bots < maxBots) SpawnOne();
            yield return null;
        }
    }

    /// <summary>One spawn attempt; a bad authored entry is logged and skipped, so the loop keeps running.</summary>
    private void SpawnOne()
    {
        if (botHumanTemplates.Count == 0 || Quarteirao.Count == 0)
        {
            Context.Log.Warning("passos: sem modelos de pedestre ou sem quarteirões.");
            return;
        }
        int templateIndex = Context.Random.Range(0, botHumanTemplates.Count);
        // The last block of the list is never chosen (with a single block, that one is).
        int blockIndex = Context.Random.Range(0, Quarteirao.Count - 1);
        var template = botHumanTemplates[templateIndex];
        var block = Quarteirao[blockIndex];
        if (template is null || block == null || block.Transform.ChildCount == 0)
        {
            Context.Log.Warning($"passos: modelo {templateIndex} ou quarteirão {blockIndex} ausente ou sem waypoints.");
            return;
        }

        var route = block.Transform;
        var walker = Context.Instantiate(template, route.GetChild(0).Position, Quaternion.Identity);
        var bot = walker.GetComponent<BotHuman>();
        if (bot == null)
        {
            Context.Log.Error($"passos: o modelo '{template.Name}' não tem BotHuman.");
            GameObject.Destroy(walker);
            return;
        }
        bots++;
        bot!.waypoints = new Transform?[route.ChildCount];
        bot.passos = this;
        bot.Quarteirao = block;
    }
}
