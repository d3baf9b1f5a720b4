using Motoville.Game.bike;
using Motoville.Game.Tests.support;
using Motoville.Net;

namespace Motoville.Game.Tests.Online.Hostile;

/// <summary>An owner writing its rear suspension angle as NaN or infinity: the other peers keep the last good angle.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class NonFiniteSuspensionTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(1e9f)]
    public void A_bad_rear_suspension_angle_stays_on_the_wire(float bad)
    {
        using var room = new HostileRoom();
        var forged = new ForgedTraffic(new Random(1));
        var (transport, serverPeer) = room.AttackerLink;
        var hostCopy = room.BikeOn(room.Host, room.Attacker).GetComponent<SuspencaoMoto>()!;
        var honestCopy = room.BikeOn(room.Honest, room.Attacker).GetComponent<SuspencaoMoto>()!;
        // The owner's game keeps publishing its real angle meanwhile; every value the others hold must be one of those.
        var seen = new List<float>();
        room.Host.Do(() => hostCopy.rSuspensionAngle.OnValueChanged += (_, now) => seen.Add(now));

        room.ResetLogCounts();
        room.Attacker.Do(() =>
        {
            var suspension = fisicaandamoto.Owner!.GetComponent<SuspencaoMoto>()!;
            // The owner's own game code cannot store it either.
            suspension.rSuspensionAngle.Value = bad;
            Assert.True(float.IsFinite(suspension.rSuspensionAngle.Value) && suspension.rSuspensionAngle.Value <= 180f);
            for (int i = 0; i < 100; i++) forged.ForgedFloat(transport, serverPeer, suspension, suspension.rSuspensionAngle, bad);
            forged.Flush(transport, serverPeer);
            fisicaandamoto.Owner!.playerName.Value = "sent";
        });
        room.RunUntil(() => room.BikeOn(room.Host, room.Attacker).playerName.Value.Value == "sent"
                            && room.BikeOn(room.Honest, room.Attacker).playerName.Value.Value == "sent", "the writes are handled");
        room.RunFrames(30);

        Assert.All(seen, v => Assert.True(v >= 0f && v <= 180f, $"host took {v}"));
        Assert.DoesNotContain(bad, seen);
        Assert.True(room.Honest.Read(() => float.IsFinite(honestCopy.rSuspensionAngle.Value)));
        Assert.True(room.Honest.Read(() => PoseIsFinite(honestCopy)));
        Assert.Empty(room.Exceptions(0));
        Assert.Empty(room.Exceptions(2));
        // One line names the refusal; the other 99 are counted.
        Assert.Single(room.Lines[0], l => l.Contains("rSuspensionAngle", StringComparison.Ordinal));
    }

    private static bool PoseIsFinite(NetworkBehaviour b) => PoseIsFinite(b.Transform.Root);

    private static bool PoseIsFinite(Engine.Core.Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) return false;
        for (int i = 0; i < t.ChildCount; i++)
            if (!PoseIsFinite(t.GetChild(i))) return false;
        return true;
    }
}
