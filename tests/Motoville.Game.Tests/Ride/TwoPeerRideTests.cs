using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Game.bike;
using Motoville.Game.Tests.support;
using Motoville.Net;

namespace Motoville.Game.Tests.Ride;

/// <summary>One peer rides its bike, a second peer watches its copy.</summary>
[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public class TwoPeerRideTests
{
    private static readonly Vector3 OpenStreet = new(3f, 0.35f, -110f);

    // Owner holds W for 3 s then W+D for 1.5 s while the viewer holds A and S: every wheel spin, lean and suspension
    // value the viewer receives is one the owner published, in order; its copy spins, rolls right and poses the fork
    // from them; nothing on the viewer simulates the bike or writes its values.
    [Fact]
    public void Viewer_follows_the_owners_replicated_values_and_runs_no_owner_work()
    {
        using var pair = new PeerPair();
        var owner = pair.Owner;
        var bike = owner.Bike;
        var ownerSuspension = owner.Read(() => bike.GetComponent<SuspencaoMoto>()!);
        owner.Place(OpenStreet, 0f);

        var copy = pair.Viewer.Copy(pair.BikeId)!;
        var copyBike = pair.Viewer.Read(() => copy.GameObject.GetComponent<fisicaandamoto>()!);
        var copySuspension = pair.Viewer.Read(() => copy.GameObject.GetComponent<SuspencaoMoto>()!);
        var copyBurnout = pair.Viewer.Read(() => copy.GameObject.GetComponent<BurnoutController>()!);

        // The owner's trace starts first and the viewer's a little later, so that a value already on its way when
        // the traces begin is still one the owner's trace holds.
        var published = new Trace(bike.deltaAngularVelocity, bike.customLeanAxis, ownerSuspension.fSuspensionElevation, ownerSuspension.rSuspensionAngle);
        var lead = DateTime.UtcNow.AddSeconds(0.3);
        while (DateTime.UtcNow < lead) pair.Step();
        var received = new Trace(copyBike.deltaAngularVelocity, copyBike.customLeanAxis, copySuspension.fSuspensionElevation, copySuspension.rSuspensionAngle);
        var wheelAtStart = pair.Viewer.Read(() => copyBike.motoGeometry.rVisualWheel!.Transform.LocalRotation);

        pair.ViewerKey(KeyCode.A, true);
        pair.ViewerKey(KeyCode.S, true);
        owner.Key(KeyCode.W, true);
        float spun = 0f;
        for (int i = 0; i < 270; i++)
        {
            if (i == 180) owner.Key(KeyCode.D, true);
            pair.Step();
            spun = MathF.Max(spun, pair.Viewer.Read(() => Rotations.Angle(wheelAtStart, copyBike.motoGeometry.rVisualWheel!.Transform.LocalRotation)));
        }

        // Real sockets: give delivery real time to catch up with what the owner has sent so far.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !CaughtUp(published, received)) pair.Step();

        Assert.True(owner.Speed > 5f, $"owner speed {owner.Speed}");
        Assert.True(owner.Roll < -5f, $"owner roll {owner.Roll}");

        string[] names = ["deltaAngularVelocity", "customLeanAxis", "fSuspensionElevation", "rSuspensionAngle"];
        for (int v = 0; v < names.Length; v++)
        {
            var sent = published.Values[v];
            var got = received.Values[v];
            Assert.True(got.Count(x => x != 0f) >= 3, $"{names[v]}: viewer saw {got.Count} values, owner sent {sent.Count}");
            int last = Trace.MatchInOrder(sent, got);
            Assert.True(last >= 0, $"{names[v]}: the viewer saw values the owner never sent in that order");
            Assert.True(sent.Count - 1 - last <= 10, $"{names[v]}: the viewer lags {sent.Count - 1 - last} changes behind");
        }

        // The latest lean the viewer holds is a right lean, like the owner's.
        Assert.True(pair.Viewer.Read(() => copyBike.customLeanAxis.Value) > 0.3f);

        pair.Viewer.Do(() =>
        {
            Assert.True(copyBike.IsRemoteCopy, "copy is not remote");
            Assert.False(copyBike.Simulates, "copy simulates");
            Assert.NotSame(copyBike, fisicaandamoto.Owner); // the viewer's own bike, if it has one yet, is another
            // The viewer's held keys reached neither the controller's axes nor the physics step.
            Assert.Equal(0f, copyBike.customSteerAxis);
            Assert.Equal(0f, copyBike.rawCustomAccelerationAxis);
            Assert.Equal(0f, copyBike.currentSpeed);
            Assert.Equal(0, copyBike.currGear);
            // The remote-copy clean-up took the owner-only burnout away.
            Assert.True(copyBurnout == null);
            Assert.False(pair.Viewer.Context.Log.Contains("refused"), pair.Viewer.LastLines());

            // The copy's wheel spun from the replicated spin and its fork sits where the travel shown with its pose puts it.
            Assert.True(spun > 10f, $"copy's rear wheel turned at most {spun}°");
            var fork = copySuspension.fSuspension!.Transform.LocalPosition;
            var expected = copySuspension.fSuspensionInitialPos + copySuspension.fSuspensionDirection * copySuspension.fSuspensionElevation.Shown;
            Assert.True(Vector3.Distance(fork, expected) < 1e-4f, $"fork {fork}, expected {expected}");

            // The pose arrives through the owner's pose replication: the copy rolls into the same turn.
            float copyRoll = RideFixture.Signed(Rotations.ToEuler(copyBike.Transform.Rotation).Z);
            Assert.True(copyRoll < -5f, $"copy roll {copyRoll}, owner {owner.Roll}");
        });
        Assert.False(owner.Context.Log.Contains("refused"));
        published.Dispose();
        received.Dispose();
    }

    private static bool CaughtUp(Trace published, Trace received)
    {
        for (int v = 0; v < published.Values.Length; v++)
        {
            var sent = published.Values[v];
            var got = received.Values[v];
            if (got.Count(x => x != 0f) < 3) return false;
            int last = Trace.MatchInOrder(sent, got);
            if (last < 0 || sent.Count - 1 - last > 10) return false;
        }
        return true;
    }

    /// <summary>Every change of a few float variables, in the order it happened.</summary>
    private sealed class Trace : IDisposable
    {
        private readonly NetworkVariable<float>[] variables;
        private readonly Action<float, float>[] handlers;

        public Trace(params NetworkVariable<float>[] variables)
        {
            this.variables = variables;
            Values = variables.Select(_ => new List<float>()).ToArray();
            handlers = new Action<float, float>[variables.Length];
            for (int i = 0; i < variables.Length; i++)
            {
                var list = Values[i];
                handlers[i] = (_, now) => list.Add(now);
                variables[i].OnValueChanged += handlers[i];
            }
        }

        public List<float>[] Values { get; }

        /// <summary>Index in <paramref name="sent"/> of the last of <paramref name="got"/> when all of it appears there in order; −1 otherwise.</summary>
        public static int MatchInOrder(List<float> sent, List<float> got)
        {
            int at = -1;
            foreach (var g in got)
            {
                int next = sent.IndexOf(g, at + 1);
                if (next < 0) return -1;
                at = next;
            }
            return at;
        }

        public void Dispose()
        {
            for (int i = 0; i < variables.Length; i++) variables[i].OnValueChanged -= handlers[i];
        }
    }
}
