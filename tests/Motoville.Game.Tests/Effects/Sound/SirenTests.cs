/*
 * Checks that a bike's siren stays in step between a host and a client. Each test spawns the bike
 * on the host, gets the siren of the host's own bike and of the client's copy by network id, flips
 * one and reads both after some frames. Waiting for a change uses RunUntil, while checking that
 * nothing changes uses a fixed number of frames.
 */
namespace Motoville.Game.Tests.Effects.Sound;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because RunUntil
/// gives up after a stretch of real time.
/// </summary>
[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public class SirenTests
{
    [Fact]
    public void A_late_joiner_hears_a_siren_that_was_already_on_as_soon_as_the_bike_appears()
    {
        using var peers = new SirenPeers();
        var bike = peers.SpawnOnHost();
        peers.RunFrames(3);
        var own = peers.Siren(peers.HostIndex, bike.NetworkObjectId)!;
        // Switched on before the client exists, so the client can't have seen the flip and has to
        // learn the state from the bike it receives.
        peers.Do(peers.HostIndex, () => own.StartStopSirene());
        peers.RunFrames(2);
        Assert.True(peers.Playing(peers.HostIndex, own), "the owner hears its own siren");

        peers.Join();
        peers.RunUntil(() => peers.Siren(peers.ClientIndex, bike.NetworkObjectId) is not null, "the copy arrives");
        var copy = peers.Siren(peers.ClientIndex, bike.NetworkObjectId)!;
        // A single step is allowed between finding the copy and hearing it.
        peers.Step();
        Assert.True(peers.Do(peers.ClientIndex, () => copy.isSireneActive.Value));
        Assert.True(peers.Playing(peers.ClientIndex, copy), "heard from the copy's first frames");
    }

    [Fact]
    public void Each_flip_plays_or_stops_the_siren_on_every_peer_and_two_quick_flips_change_nothing()
    {
        using var peers = new SirenPeers();
        var bike = peers.SpawnOnHost();
        peers.Join();
        peers.RunUntil(() => peers.Siren(peers.ClientIndex, bike.NetworkObjectId) is not null, "the copy arrives");
        var own = peers.Siren(peers.HostIndex, bike.NetworkObjectId)!;
        var copy = peers.Siren(peers.ClientIndex, bike.NetworkObjectId)!;
        peers.RunFrames(3);
        // The silent start makes the wait below prove a real change.
        Assert.False(peers.Playing(peers.ClientIndex, copy));

        peers.Do(peers.HostIndex, () => own.StartStopSirene());
        peers.RunUntil(() => peers.Playing(peers.ClientIndex, copy), "the copy's siren starts");
        Assert.True(peers.Playing(peers.HostIndex, own));

        // Both flips happen with no frame between them, so the state goes on, off, on and ends
        // where it began.
        peers.Do(peers.HostIndex, () => { own.StartStopSirene(); own.StartStopSirene(); });
        // There is no event to wait for when nothing should change, so 20 frames give a wrong
        // change time to arrive.
        peers.RunFrames(20);
        Assert.True(peers.Playing(peers.HostIndex, own));
        Assert.True(peers.Playing(peers.ClientIndex, copy));
        Assert.True(peers.Do(peers.ClientIndex, () => copy.isSireneActive.Value));

        peers.Do(peers.HostIndex, () => own.StartStopSirene());
        peers.RunUntil(() => !peers.Playing(peers.ClientIndex, copy), "the copy's siren stops");
        Assert.False(peers.Playing(peers.HostIndex, own));
    }

    [Fact]
    public void A_peer_that_does_not_own_the_bike_cannot_switch_its_siren()
    {
        using var peers = new SirenPeers();
        var bike = peers.SpawnOnHost();
        peers.Join();
        peers.RunUntil(() => peers.Siren(peers.ClientIndex, bike.NetworkObjectId) is not null, "the copy arrives");
        var copy = peers.Siren(peers.ClientIndex, bike.NetworkObjectId)!;
        // The host owns the bike, so this call comes from a peer without the right to switch it.
        peers.Do(peers.ClientIndex, () => copy.StartStopSirene());
        peers.RunFrames(20);
        Assert.False(peers.Do(peers.ClientIndex, () => copy.isSireneActive.Value));
        Assert.False(peers.Do(peers.HostIndex, () => peers.Siren(peers.HostIndex, bike.NetworkObjectId)!.isSireneActive.Value));
        // The refusal is looked for in the client's own log, where the call was made.
        Assert.True(peers.ClientContext.Log.Contains("only the bike's owner switches its siren"));
    }
}
