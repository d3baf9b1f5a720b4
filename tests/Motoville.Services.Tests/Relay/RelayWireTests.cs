/*
 * Checks the relay's wire code by pairing the client's build with the relay's: one end seals or
 * creates a message and the other opens or parses it. Both ends of a cipher test get the same Key
 * and Nonce, and the channel and delivery method given to TryOpen must match those given to Seal.
 * A cipher remembers which messages it has opened, so the order of calls within a test matters.
 * The replay window is also tested on its own, and bind requests are checked against the same Key.
 */
using System.Security.Cryptography;
using Motoville.Services.Relay.Wire;
using ClientCipher = Motoville.Services.Client.Relay.Wire.RelayCipher;

namespace Motoville.Services.Tests.Relay;

public sealed class RelayWireTests
{
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);
    private static readonly byte[] Nonce = RandomNumberGenerator.GetBytes(16);

    [Fact]
    public void The_client_and_relay_builds_of_the_cipher_speak_to_each_other_both_ways()
    {
        using var peer = ClientCipher.ForPeer(Key, Nonce);
        using var relay = RelayCipher.ForRelay(Key, Nonce);
        var sealedBuffer = new byte[64];
        var plain = new byte[64];
        var n = peer.Seal(0, 2, "hello"u8, sealedBuffer);
        Assert.True(relay.TryOpen(0, 2, sealedBuffer.AsSpan(0, n), plain, out var length));
        Assert.Equal("hello"u8.ToArray(), plain[..length]);
        n = relay.Seal(1, 4, "back"u8, sealedBuffer);
        Assert.True(peer.TryOpen(1, 4, sealedBuffer.AsSpan(0, n), plain, out length));
        Assert.Equal("back"u8.ToArray(), plain[..length]);
    }

    [Fact]
    public void Replayed_tampered_misrouted_or_foreign_messages_are_refused()
    {
        using var peer = ClientCipher.ForPeer(Key, Nonce);
        using var relay = RelayCipher.ForRelay(Key, Nonce);
        // Shares the Nonce and differs only in its key, so a refusal of its message comes down to
        // the key.
        using var stranger = ClientCipher.ForPeer(RandomNumberGenerator.GetBytes(32), Nonce);
        var message = new byte[64];
        var plain = new byte[64];
        var n = peer.Seal(0, 2, "once"u8, message);
        // A range on an array makes a new array, so this message survives when the next Seal
        // overwrites the buffer.
        var copy = message[..n];

        Assert.True(relay.TryOpen(0, 2, copy, plain, out _));
        Assert.False(relay.TryOpen(0, 2, copy, plain, out _)); // replay

        n = peer.Seal(0, 2, "twice"u8, message);
        var moved = message[..n];
        Assert.False(relay.TryOpen(1, 2, moved, plain, out _)); // other channel
        Assert.False(relay.TryOpen(0, 4, moved, plain, out _)); // other delivery method
        var tampered = moved.ToArray();
        // Flips one bit in a separate copy; the untouched message is still needed below to show
        // that failed attempts do not use up its counter.
        tampered[9] ^= 1;
        Assert.False(relay.TryOpen(0, 2, tampered, plain, out _));
        Assert.True(relay.TryOpen(0, 2, moved, plain, out _)); // the genuine one still opens after the failures

        n = stranger.Seal(0, 2, "spy"u8, message);
        Assert.False(relay.TryOpen(0, 2, message.AsSpan(0, n), plain, out _));
        Assert.False(relay.TryOpen(0, 2, new byte[5], plain, out _));
        Assert.False(relay.TryOpen(9, 2, moved, plain, out _));
    }

    [Fact]
    public void Out_of_order_messages_within_the_window_open_and_older_ones_do_not()
    {
        using var peer = ClientCipher.ForPeer(Key, Nonce);
        using var relay = RelayCipher.ForRelay(Key, Nonce);
        var sealedMessages = new List<byte[]>();
        var buffer = new byte[64];
        // Ten more messages than the window holds. Opening the last one first leaves the first
        // Size + 9 behind it, out of reach, while the fifth from the end is only 4 behind.
        for (var i = 0; i < ReplayWindow.Size + 10; i++)
        {
            var n = peer.Seal(0, 4, [(byte)i], buffer);
            sealedMessages.Add(buffer[..n]);
        }
        var plain = new byte[64];
        Assert.True(relay.TryOpen(0, 4, sealedMessages[^1], plain, out _));
        Assert.True(relay.TryOpen(0, 4, sealedMessages[^5], plain, out _));
        Assert.False(relay.TryOpen(0, 4, sealedMessages[0], plain, out _));
    }

    /// <summary>
    /// The window spans 1024 counters, the newest included: after 5000, 3977 (1023 behind) is still
    /// fresh and 3976 (1024 behind) is not. An unseen counter inside the span stays fresh, as 130
    /// does between 128 and 192.
    /// </summary>
    [Theory]
    [InlineData(new ulong[] { 1, 2, 3 }, 2UL, false)]
    [InlineData(new ulong[] { 1, 3 }, 2UL, true)]
    [InlineData(new ulong[] { 5000 }, 3977UL, true)]
    [InlineData(new ulong[] { 5000 }, 3976UL, false)]
    [InlineData(new ulong[] { 10, 2000 }, 10UL, false)]
    [InlineData(new ulong[] { 64, 128, 192 }, 130UL, true)]
    public void The_replay_window_accepts_each_counter_once_within_its_span(ulong[] seen, ulong next, bool fresh)
    {
        var window = new ReplayWindow();
        foreach (var c in seen) window.Mark(c);
        Assert.Equal(fresh, window.IsFresh(next));
    }

    [Fact]
    public void A_bind_request_verifies_only_with_its_allocation_key_and_unchanged()
    {
        var id = Guid.NewGuid();
        var data = RandomNumberGenerator.GetBytes(16);
        var bytes = Motoville.Services.Client.Relay.Wire.RelayBindRequest.Create(id,
            Motoville.Services.Client.Relay.Wire.RelayConnectionType.Dtls, data, Key, out var nonce);
        Assert.True(RelayBindRequest.TryParse(bytes, out var parsed));
        Assert.Equal(id, parsed.AllocationId);
        Assert.Equal(RelayConnectionType.Dtls, parsed.ConnectionType);
        Assert.Equal(nonce, parsed.Nonce);
        Assert.True(RelayBindRequest.Verify(bytes, Key));
        Assert.False(RelayBindRequest.Verify(bytes, RandomNumberGenerator.GetBytes(32)));
        var altered = bytes.ToArray();
        altered[21] = 0; // downgrade to plain udp
        Assert.False(RelayBindRequest.Verify(altered, Key));
        Assert.False(RelayBindRequest.TryParse(bytes.AsSpan(1), out _));
        var badType = bytes.ToArray();
        // Unlike a changed but known type, which Verify catches, an unknown type is already
        // refused by the parser, without any key.
        badType[21] = 7;
        Assert.False(RelayBindRequest.TryParse(badType, out _));
    }
}
