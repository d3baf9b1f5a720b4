/*
 * Computes the bench figures on demand from the director's live bot list, so each read of a
 * property gives the state at that moment. Count and Sum skip destroyed bots and go through Read,
 * which enters the engine context around the query.
 */
using Motoville.Engine.Core;

namespace Motoville.Game.content.scenes;

/// <summary>The bench's riders for the run report: how many ride, lie crashed, and how far they got.</summary>
public sealed class RideBenchReport(EngineContext context, RideBenchDirector director)
{
    public const string StateKey = "bench";

    public int riders => director.Bots.Count;
    public int thrown => Count(b => b.Thrown);
    public int crashedNow => Count(b => b.GetComponent<crash.mlkcaido>() is { } c && c.dislodged.Value);
    public int remounts => Sum(b => b.Remounts);
    /// <summary>
    /// An empty bench reports 0 instead of dividing by zero; a bot without the bike component adds
    /// 0.
    /// </summary>
    public float meanSpeed => director.Bots.Count == 0 ? 0 : Sum(b => b.GetComponent<bike.fisicaandamoto>()?.currentSpeed ?? 0f) / director.Bots.Count;
    public float meanDistance => director.Bots.Count == 0 ? 0 : Sum(b => b.Distance) / director.Bots.Count;
    public int walkers => Read(() => context.Objects.FindObjectsOfType<Motoville.Game.pedestrians.BotHuman>().Count);

    /// <summary>
    /// The queries passed in finish inside the using block, so no lazy enumeration outlives the
    /// entered context.
    /// </summary>
    private T Read<T>(Func<T> read)
    {
        using (context.Enter()) return read();
    }

    private int Count(Func<bike.RideBot, bool> test) => Read(() => director.Bots.Count(b => !b.IsDestroyed && test(b)));
    private int Sum(Func<bike.RideBot, int> value) => Read(() => director.Bots.Where(b => !b.IsDestroyed).Sum(value));
    private float Sum(Func<bike.RideBot, float> value) => Read(() => director.Bots.Where(b => !b.IsDestroyed).Sum(value));
}
