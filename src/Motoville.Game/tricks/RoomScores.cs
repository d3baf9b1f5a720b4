using Motoville.Engine.Core;

namespace Motoville.Game.Tricks;

/// <summary>Every rider's score component present in this game instance (own bike and other peers' copies).</summary>
public sealed class RoomScores : EngineSystem
{
    private readonly List<RiderScore> riders = new(16);

    public static RoomScores For(EngineContext ctx) => ctx.GetOrAddSystem(() => new RoomScores());

    public IReadOnlyList<RiderScore> Riders => riders;

    /// <summary>Bumped whenever a rider joins, leaves or a score changes, so screens redraw only then.</summary>
    public int Version { get; private set; }

    internal void Add(RiderScore r)
    {
        if (!riders.Contains(r)) riders.Add(r);
        Version++;
    }

    internal void Remove(RiderScore r)
    {
        if (riders.Remove(r)) Version++;
    }

    internal void Touch() => Version++;
}
