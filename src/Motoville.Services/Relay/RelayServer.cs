using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using LiteNetLib;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Motoville.Services.Hosting;
using Motoville.Services.Relay.Wire;

namespace Motoville.Services.Relay;

/// <summary>
/// The UDP relay. Peers bind with an HMAC-signed connection request; the host then receives every client's traffic
/// tagged with a connection id and addresses its answers the same way. Forwarding runs on the socket threads and
/// allocates nothing; store work (leases, releases) runs off them. Datagrams are checked before LiteNetLib sees
/// them; refusals are answered at most once a second per source and never with more bytes than it sent; every
/// refusal and drop is counted and summarised in the log once per interval. The socket work spreads over
/// <see cref="RelayOptions.ReceiveThreads"/> lanes sharing the port; sessions are shared by all of them.
/// </summary>
public sealed class RelayServer : IHostedService, IDisposable, IRelayLaneEvents
{
    private const int MaxPendingBinds = 256;
    private const int MaxPendingBindsPerAddress = 8;
    private static readonly TimeSpan PendingBindTimeout = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan ProofTimeout = TimeSpan.FromSeconds(5);
    private const int MaxCandidatesPerAllocation = 8;
    private static readonly TimeSpan HostWait = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan SummaryInterval = TimeSpan.FromSeconds(10);

    private readonly AllocationService _allocations;
    private readonly RelayOptions _options;
    private readonly RelayEndpoint _endpoint;
    private readonly ServiceCounters _counters;
    private readonly TimeProvider _clock;
    private readonly ILogger<RelayServer> _log;
    private readonly ConcurrentDictionary<Guid, RelayHostSession> _hosts = new();
    private readonly ConcurrentDictionary<Guid, RelayClientSession> _clients = new();
    private readonly ConcurrentDictionary<NetPeer, RelayBindCandidate> _candidates = new();
    private readonly Dictionary<Guid, int> _candidatesPerAllocation = new();
    private readonly object _bindGate = new();
    private readonly RelayLanes _lanes;
    private readonly RelayGuardLayer _guard;
    private readonly ReplyBudget _replies;
    private readonly PendingBinds _pending = new(MaxPendingBinds, MaxPendingBindsPerAddress);
    private readonly RelayDropLog _dropLog;
    private Timer? _maintenance;
    private int _maintaining;
    private DateTimeOffset _lastPrune;

    public RelayServer(AllocationService allocations, RelayOptions options, RelayEndpoint endpoint, ServiceCounters counters,
        TimeProvider clock, ILogger<RelayServer> log)
    {
        _allocations = allocations;
        _options = options;
        _endpoint = endpoint;
        _counters = counters;
        _clock = clock;
        _log = log;
        _dropLog = new RelayDropLog(log, TimeProvider.System, SummaryInterval);
        // Reply pacing is about real traffic rates, so it runs on the wall clock whatever clock the services use.
        _replies = new ReplyBudget(TimeProvider.System);
        _guard = new RelayGuardLayer(_replies, RelayWire.ChannelCount, (kind, from) => Dropped(kind, from));
        _lanes = new RelayLanes(RelayLanes.Resolve(options.ReceiveThreads), _guard, TimeSpan.FromSeconds(options.IdleTimeoutSeconds), this);
    }

    /// <summary>Sockets (each with its own threads) sharing the relay's port.</summary>
    public int LaneCount => _lanes.Count;

    public int HostCount => _hosts.Count;
    public int ClientCount => _clients.Count;
    public int PendingBindCount => _pending.Count;
    public int CandidateCount => _candidates.Count;

    /// <summary>When the relay last heard from the peer bound on this allocation; null when none is.</summary>
    internal DateTimeOffset? LastHeardFrom(Guid allocationId) =>
        _hosts.TryGetValue(allocationId, out var host) ? host.LastReceived
        : _clients.TryGetValue(allocationId, out var client) ? client.LastReceived
        : null;

    /// <summary>Which lane carries the peer bound on this allocation; null when none is.</summary>
    internal int? LaneOf(Guid allocationId) =>
        _hosts.TryGetValue(allocationId, out var host) ? _lanes.IndexOf(host.Peer.NetManager)
        : _clients.TryGetValue(allocationId, out var client) ? _lanes.IndexOf(client.Peer.NetManager)
        : null;

    /// <summary>Whether any lane's socket is still open.</summary>
    internal bool AnyLaneRunning => _lanes.All.Any(l => l.IsRunning);

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (!IPAddress.TryParse(_options.ListenAddress, out var address))
        {
            throw new InvalidOperationException($"Motoville:Relay:ListenAddress \"{_options.ListenAddress}\" is not an IP address");
        }
        if (!_lanes.Start(address, _options.Port))
        {
            throw new InvalidOperationException($"the relay could not listen on UDP {address}:{_options.Port}");
        }
        var publicHost = string.IsNullOrWhiteSpace(_options.PublicHost)
            ? (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any) ? "127.0.0.1" : address.ToString())
            : _options.PublicHost;
        _endpoint.Set(publicHost, _lanes.LocalPort);
        _maintenance = new Timer(_ => Maintain(), null, TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(100));
        _log.LogInformation("Relay listening on UDP {Address}:{Port}, advertised as {Host}; {Lanes} socket lane(s)", address, _lanes.LocalPort,
            publicHost, _lanes.Count);
        return Task.CompletedTask;
    }

    private volatile bool _stopping;

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        // Lanes close one after another: a host closed on an early lane must not tell its clients on a later one that
        // it left, when it is the relay that goes.
        _stopping = true;
        if (_maintenance is not null) await _maintenance.DisposeAsync();
        // Peers learn that the relay went, rather than waiting out a time-out or taking it for their host leaving.
        var reason = Reason(RelayWire.ShutdownReason);
        _lanes.DisconnectAll(reason);
        _lanes.Stop(sendShutdown: true);
        _dropLog.Flush(force: true);
    }

    public void Dispose()
    {
        _maintenance?.Dispose();
        _lanes.Stop(sendShutdown: false);
    }

    private static byte[] Reason(string text) => Encoding.UTF8.GetBytes(text);

    private void Dropped(RelayDrop kind, IPEndPoint? from = null, string? detail = null)
    {
        _counters.Drop(kind);
        _dropLog.Count(kind, detail ?? from?.ToString());
    }

    /// <summary>
    /// Refuses a bind. The reason goes back only while the source's reply budget allows; otherwise the request is
    /// dropped silently (a refused peer retries its request, so a lost reason costs it a second at most).
    /// </summary>
    private void Refuse(ConnectionRequest request, RelayDrop kind, string reason, Guid? allocationId = null, string? why = null)
    {
        var detail = allocationId is { } id ? $"{request.RemoteEndPoint}, allocation {id}" : request.RemoteEndPoint.ToString();
        Dropped(kind, request.RemoteEndPoint, why is null ? detail : detail + ": " + why);
        try
        {
            var text = Reason(reason);
            // LiteNetLib's refusal: a 9-byte header and the reason.
            if (_replies.TrySpend(request.RemoteEndPoint, 9 + text.Length)) request.RejectForce(text);
            else
            {
                Dropped(RelayDrop.RepliesWithheld, request.RemoteEndPoint);
                request.RejectForce();
            }
        }
        catch (Exception)
        {
            // Already answered; nothing more to tell the peer.
        }
    }

    void IRelayLaneEvents.OnConnectionRequest(ConnectionRequest request)
    {
        byte[] raw;
        try
        {
            raw = request.Data.GetRemainingBytes();
        }
        catch (Exception)
        {
            Refuse(request, RelayDrop.MalformedBind, "malformed bind request");
            return;
        }
        if (!RelayBindRequest.TryParse(raw, out var bind))
        {
            Refuse(request, RelayDrop.MalformedBind, "malformed bind request");
            return;
        }
        // The key derives from the id, so a forged bind is refused here without a store read or a pending slot.
        var key = _allocations.KeyOf(bind.AllocationId);
        if (!RelayBindRequest.Verify(raw, key))
        {
            Refuse(request, RelayDrop.ForgedBind, "bind not authenticated", bind.AllocationId);
            return;
        }
        var source = request.RemoteEndPoint.Address;
        if (_pending.TryEnter(source) is { } busy)
        {
            Refuse(request, busy, "relay busy", bind.AllocationId);
            return;
        }
        _ = Task.Run(async () =>
        {
            using var timeout = new CancellationTokenSource(PendingBindTimeout);
            try
            {
                await CompleteBindAsync(request, bind, key, timeout.Token);
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                Refuse(request, RelayDrop.BindTimedOut, "relay busy", bind.AllocationId);
            }
            catch (Exception e)
            {
                // Summarised with the other refusals: a store outage under a bind flood must not become a log flood.
                Refuse(request, RelayDrop.BindFailed, "relay error", bind.AllocationId, e.GetType().Name + ": " + e.Message);
            }
            finally
            {
                _pending.Leave(source);
            }
        });
    }

    private async Task CompleteBindAsync(ConnectionRequest request, RelayBindRequest bind, byte[] key, CancellationToken ct)
    {
        var record = await _allocations.LiveAsync(bind.AllocationId, ct);
        if (record is null)
        {
            Refuse(request, RelayDrop.UnknownAllocation, "unknown or expired allocation", bind.AllocationId);
            return;
        }
        if (record.RelayNodeId is { } node && node != _endpoint.NodeId)
        {
            Refuse(request, RelayDrop.UnknownAllocation, "allocation of another relay", bind.AllocationId);
            return;
        }
        if (!CryptographicOperations.FixedTimeEquals(record.ConnectionData, bind.ConnectionData))
        {
            Refuse(request, RelayDrop.ForgedBind, "bind not authenticated", bind.AllocationId);
            return;
        }
        if (record.Bound)
        {
            Refuse(request, RelayDrop.AlreadyBound, "allocation already bound", bind.AllocationId);
            return;
        }
        if (record.Kind == AllocationKind.Join
            && await _allocations.LiveAsync(record.HostAllocationId, ct) is { } hostRecord
            && hostRecord.RemovedPlayers.Contains(record.OwnerId))
        {
            Refuse(request, RelayDrop.RemovedByHost, "removed by host", bind.AllocationId);
            return;
        }
        if (record.Kind == AllocationKind.Join) await AwaitHostAsync(record.HostAllocationId, ct);
        var dtls = bind.ConnectionType == RelayConnectionType.Dtls;
        RelayDrop? refusal = null;
        string? reason = null;
        RelayBindCandidate? candidate = null;
        lock (_bindGate)
        {
            (refusal, reason) = CheckSlot(record);
            // Replays of one sniffed bind cannot pile up: the real peer binds first and proves within a round trip.
            if (refusal is null && _candidatesPerAllocation.GetValueOrDefault(record.Id) >= MaxCandidatesPerAllocation)
            {
                (refusal, reason) = (RelayDrop.AlreadyBound, "allocation already bound");
            }
            if (refusal is null)
            {
                _guard.Admit(request.RemoteEndPoint);
                var peer = request.Accept();
                if (peer is null)
                {
                    _guard.Dismiss(request.RemoteEndPoint);
                    return;
                }
                candidate = new RelayBindCandidate(record, dtls ? RelayCipher.ForRelay(key, bind.Nonce) : null, peer, _clock.GetUtcNow());
                peer.Tag = candidate;
                _candidates[peer] = candidate;
                _candidatesPerAllocation[record.Id] = _candidatesPerAllocation.GetValueOrDefault(record.Id) + 1;
            }
        }
        if (refusal is not null)
        {
            Refuse(request, refusal.Value, reason!, bind.AllocationId);
            return;
        }
        // Plain "udp" peers have nothing to prove with; they take the slot at once.
        if (!dtls) Promote(candidate!);
    }

    /// <summary>
    /// A client may bind just before its host has: the room is listed before the host starts, and a "dtls" host
    /// holds its slot only once its first sealed message arrives. Give the host a moment rather than refuse the
    /// client with "host not connected" at once.
    /// </summary>
    private async Task AwaitHostAsync(Guid hostAllocationId, CancellationToken ct)
    {
        var deadline = TimeProvider.System.GetUtcNow() + HostWait;
        while (!_hosts.ContainsKey(hostAllocationId) && TimeProvider.System.GetUtcNow() < deadline) await Task.Delay(10, ct);
    }

    private void ForgetCandidate(RelayBindCandidate candidate)
    {
        _candidates.TryRemove(candidate.Peer, out _);
        lock (_bindGate)
        {
            var id = candidate.Record.Id;
            var left = _candidatesPerAllocation.GetValueOrDefault(id) - 1;
            if (left > 0) _candidatesPerAllocation[id] = left;
            else _candidatesPerAllocation.Remove(id);
        }
    }

    /// <summary>Whether the allocation's slot is free for a peer to take. Call under the bind lock.</summary>
    private (RelayDrop?, string?) CheckSlot(AllocationRecord record)
    {
        if (record.Kind == AllocationKind.Host) return _hosts.ContainsKey(record.Id) ? (RelayDrop.AlreadyBound, "allocation already bound") : (null, null);
        if (_clients.ContainsKey(record.Id)) return (RelayDrop.AlreadyBound, "allocation already bound");
        if (!_hosts.TryGetValue(record.HostAllocationId, out var host) || host.IsClosed) return (RelayDrop.HostNotConnected, "host not connected");
        if (host.Clients.Count >= host.MaxConnections) return (RelayDrop.AllocationFull, "allocation full");
        return (null, null);
    }

    /// <summary>Turns a candidate into the allocation's bound peer; null (and the candidate dropped) when the slot went meanwhile.</summary>
    private RelayPeerSession? Promote(RelayBindCandidate candidate)
    {
        if (!candidate.TrySettle()) return candidate.Peer.Tag as RelayPeerSession;
        ForgetCandidate(candidate);
        var record = candidate.Record;
        var now = _clock.GetUtcNow();
        RelayPeerSession? session = null;
        RelayHostSession? hostOfClient = null;
        string? refusal;
        lock (_bindGate)
        {
            (_, refusal) = CheckSlot(record);
            if (refusal is null)
            {
                if (record.Kind == AllocationKind.Host)
                {
                    var host = new RelayHostSession(record.Id, record.MaxConnections, candidate.Cipher, now) { Peer = candidate.Peer };
                    _hosts[record.Id] = host;
                    session = host;
                }
                else
                {
                    hostOfClient = _hosts[record.HostAllocationId];
                    var client = new RelayClientSession(record.Id, record.OwnerId, hostOfClient, hostOfClient.NextConnectionId(), candidate.Cipher, now)
                    {
                        Peer = candidate.Peer,
                    };
                    _clients[record.Id] = client;
                    hostOfClient.Clients[client.ConnectionId] = client;
                    session = client;
                }
                candidate.Peer.Tag = session;
            }
        }
        if (session is null)
        {
            Dropped(RelayDrop.UnprovenBind, candidate.Peer, $"{candidate.Peer}, allocation {record.Id}: {refusal}");
            candidate.Cipher?.Dispose();
            ForceDisconnect(candidate.Peer);
            return null;
        }
        _counters.PeerBound();
        if (session is RelayClientSession joined)
        {
            Span<byte> note = stackalloc byte[3];
            note[0] = (byte)RelayMessageType.ClientConnected;
            RelayWire.WriteConnectionId(note, joined.ConnectionId);
            SendTo(hostOfClient!, note, 0, DeliveryMethod.ReliableOrdered);
        }
        var id = record.Id;
        _ = Task.Run(async () =>
        {
            try
            {
                await _allocations.RenewAsync(id, CancellationToken.None);
            }
            catch (Exception e)
            {
                _log.LogWarning("Lease of allocation {AllocationId} not renewed yet: {Error}", id, e.Message);
            }
        });
        _log.LogInformation("{Kind} bound on allocation {AllocationId} ({Type})", record.Kind, record.Id, candidate.Cipher is null ? "udp" : "dtls");
        return session;
    }

    private object? TagOf(NetPeer peer)
    {
        if (peer.Tag is { } tag) return tag;
        // The peer may speak between Accept and the tag being set; the bind lock covers that window.
        lock (_bindGate) return peer.Tag;
    }

    void IRelayLaneEvents.OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // What this thread allocates while handling the datagram is counted, so the allocation-free forwarding
        // path can be watched in production.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // The socket thread must never see an exception from a peer's message.
        try
        {
            Receive(peer, reader, channel, method);
        }
        catch (Exception e)
        {
            Dropped(RelayDrop.ReceiveError, peer, $"{peer}: {e.GetType().Name}");
        }
        _counters.RelayReceiveAllocated(GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    private void Receive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var tag = TagOf(peer);
        if (reader.AvailableBytes > RelayBuffers.Size)
        {
            Dropped(RelayDrop.Oversized, peer);
            return;
        }
        ReadOnlySpan<byte> data = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        RelayPeerSession? session;
        Span<byte> plain;
        if (tag is RelayBindCandidate { Cipher: null } plainCandidate)
        {
            // A "udp" peer speaking before its promotion finished: promote it now.
            session = Promote(plainCandidate);
            if (session is null) return;
            plain = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        }
        else if (tag is RelayBindCandidate candidate)
        {
            // A candidate's first sealed message is its proof; anything else from it is noise.
            var buffer = RelayBuffers.Plain;
            if (!candidate.Cipher!.TryOpen(channel, (byte)method, data, buffer, out var opened))
            {
                Dropped(RelayDrop.Unauthenticated, peer);
                return;
            }
            session = Promote(candidate);
            if (session is null) return;
            plain = buffer.AsSpan(0, opened);
        }
        else
        {
            session = tag as RelayPeerSession;
            if (session is null || session.IsClosed)
            {
                Dropped(RelayDrop.UnexpectedMessage, peer);
                return;
            }
            if (session.Cipher is { } cipher)
            {
                var buffer = RelayBuffers.Plain;
                if (!cipher.TryOpen(channel, (byte)method, data, buffer, out var length))
                {
                    Dropped(RelayDrop.Unauthenticated, peer);
                    return;
                }
                plain = buffer.AsSpan(0, length);
            }
            else
            {
                plain = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
            }
        }
        session.Touch(_clock.GetUtcNow());
        if (plain.Length == 0)
        {
            Dropped(RelayDrop.UnexpectedMessage, peer);
            return;
        }
        switch ((RelayMessageType)plain[0])
        {
            case RelayMessageType.KeepAlive:
                return;
            case RelayMessageType.Data when session is RelayClientSession client:
                ForwardToHost(client, plain, channel, method);
                return;
            case RelayMessageType.Data when session is RelayHostSession host && plain.Length >= RelayWire.HostHeader:
                ForwardToClient(host, plain, channel, method);
                return;
            case RelayMessageType.Kick when session is RelayHostSession host && plain.Length >= RelayWire.HostHeader:
                if (host.Clients.TryGetValue(RelayWire.ReadConnectionId(plain), out var kicked)) Kick(host, kicked);
                return;
            default:
                Dropped(RelayDrop.UnexpectedMessage, peer);
                return;
        }
    }

    /// <summary>Drops the client and keeps its player out of this host's allocation for good.</summary>
    private void Kick(RelayHostSession host, RelayClientSession kicked)
    {
        Disconnect(kicked.Peer, Reason("removed by host"));
        var hostId = host.AllocationId;
        var playerId = kicked.OwnerId;
        _ = Task.Run(async () =>
        {
            try
            {
                await _allocations.RemovePlayerAsync(hostId, playerId, CancellationToken.None);
            }
            catch (Exception e)
            {
                _log.LogWarning("Could not record the removal of player {PlayerId} from allocation {AllocationId}: {Error}", playerId, hostId, e.Message);
            }
        });
        _log.LogInformation("Host of allocation {AllocationId} removed player {PlayerId}", hostId, playerId);
    }

    private void ForwardToHost(RelayClientSession client, ReadOnlySpan<byte> plain, byte channel, DeliveryMethod method)
    {
        var host = client.Host;
        if (host.IsClosed || plain.Length - 1 > RelayWire.MaxPayload)
        {
            Dropped(host.IsClosed ? RelayDrop.NoRoute : RelayDrop.Oversized, client.Peer);
            return;
        }
        var output = RelayBuffers.Out;
        output[0] = (byte)RelayMessageType.Data;
        RelayWire.WriteConnectionId(output, client.ConnectionId);
        plain[1..].CopyTo(output.AsSpan(RelayWire.HostHeader));
        if (SendTo(host, output.AsSpan(0, plain.Length + 2), channel, method)) _counters.Relayed(plain.Length - 1);
    }

    private void ForwardToClient(RelayHostSession host, ReadOnlySpan<byte> plain, byte channel, DeliveryMethod method)
    {
        if (!host.Clients.TryGetValue(RelayWire.ReadConnectionId(plain), out var client) || client.IsClosed)
        {
            Dropped(RelayDrop.NoRoute, host.Peer);
            return;
        }
        var output = RelayBuffers.Out;
        output[0] = (byte)RelayMessageType.Data;
        plain[RelayWire.HostHeader..].CopyTo(output.AsSpan(1));
        if (SendTo(client, output.AsSpan(0, plain.Length - 2), channel, method)) _counters.Relayed(plain.Length - RelayWire.HostHeader);
    }

    private bool SendTo(RelayPeerSession target, ReadOnlySpan<byte> plain, byte channel, DeliveryMethod method)
    {
        try
        {
            if (target.Cipher is { } cipher)
            {
                var buffer = RelayBuffers.Sealed;
                var length = cipher.Seal(channel, (byte)method, plain, buffer);
                target.Peer.Send(buffer, 0, length, channel, method);
            }
            else
            {
                target.Peer.Send(plain, channel, method);
            }
            // Push it out now instead of on the socket's next update tick: the relay must add little latency.
            target.Peer.NetManager.TriggerUpdate();
            return true;
        }
        catch (Exception e) when (e is TooBigPacketException or InvalidPacketException or ArgumentException)
        {
            Dropped(RelayDrop.Oversized, target.Peer);
            return false;
        }
    }

    void IRelayLaneEvents.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        _guard.Dismiss(peer);
        if (peer.Tag is RelayBindCandidate candidate)
        {
            if (candidate.TrySettle())
            {
                ForgetCandidate(candidate);
                candidate.Cipher?.Dispose();
            }
            return;
        }
        if (peer.Tag is not RelayPeerSession session || !session.TryClose()) return;
        _counters.PeerUnbound();
        switch (session)
        {
            case RelayHostSession host:
                _hosts.TryRemove(host.AllocationId, out _);
                if (!_stopping)
                    foreach (var client in host.Clients.Values) Disconnect(client.Peer, Reason("host left"));
                Release(host.AllocationId);
                _log.LogInformation("Host of allocation {AllocationId} left ({Reason})", host.AllocationId, info.Reason);
                break;
            case RelayClientSession client:
                _clients.TryRemove(client.AllocationId, out _);
                if (client.Host.Clients.TryRemove(client.ConnectionId, out _) && !client.Host.IsClosed)
                {
                    Span<byte> note = stackalloc byte[3];
                    note[0] = (byte)RelayMessageType.ClientDisconnected;
                    RelayWire.WriteConnectionId(note, client.ConnectionId);
                    SendTo(client.Host, note, 0, DeliveryMethod.ReliableOrdered);
                }
                Release(client.AllocationId);
                break;
        }
        session.Cipher?.Dispose();
    }

    /// <summary>Disconnects through the peer's own lane, whichever thread asks.</summary>
    private static void Disconnect(NetPeer peer, byte[] reason) => peer.NetManager.DisconnectPeer(peer, reason);

    private static void ForceDisconnect(NetPeer peer) => peer.NetManager.DisconnectPeerForce(peer);

    private void Release(Guid allocationId) => _ = Task.Run(async () =>
    {
        try
        {
            await _allocations.ReleaseAsync(allocationId, CancellationToken.None);
        }
        catch (Exception e)
        {
            _log.LogWarning("Release of allocation {AllocationId} failed ({Error}); it expires with its lease", allocationId, e.Message);
        }
    });

    /// <summary>Idle time-outs and lease renewal. Runs on a timer; tests may call it after moving the clock.</summary>
    public void Maintain()
    {
        if (Interlocked.Exchange(ref _maintaining, 1) == 1) return;
        try
        {
            var now = _clock.GetUtcNow();
            foreach (var (peer, candidate) in _candidates)
            {
                if (now - candidate.AcceptedAt <= ProofTimeout || !candidate.TrySettle()) continue;
                ForgetCandidate(candidate);
                Dropped(RelayDrop.UnprovenBind, peer, $"{peer}, allocation {candidate.Record.Id}: no proof of the key");
                candidate.Cipher?.Dispose();
                ForceDisconnect(peer);
            }
            var wall = TimeProvider.System.GetUtcNow();
            if (wall - _lastPrune >= TimeSpan.FromSeconds(1))
            {
                _lastPrune = wall;
                _replies.Prune();
            }
            _dropLog.Flush();
            var idle = TimeSpan.FromSeconds(_options.IdleTimeoutSeconds);
            var alone = TimeSpan.FromSeconds(_options.HostAloneTimeoutSeconds);
            foreach (var host in _hosts.Values)
            {
                var limit = host.Clients.IsEmpty ? alone : idle;
                if (now - host.LastReceived > limit)
                {
                    Disconnect(host.Peer, Reason("idle timeout"));
                    continue;
                }
                foreach (var client in host.Clients.Values)
                {
                    if (now - client.LastReceived > idle) Disconnect(client.Peer, Reason("idle timeout"));
                }
                if (now - host.LastRenewed >= AllocationService.Lease / 6)
                {
                    host.LastRenewed = now;
                    var ids = host.Clients.Values.Select(c => c.AllocationId).Prepend(host.AllocationId).ToArray();
                    _ = Task.Run(async () =>
                    {
                        try
                        {
                            foreach (var id in ids) await _allocations.RenewAsync(id, CancellationToken.None);
                        }
                        catch (Exception e)
                        {
                            _log.LogWarning("Lease renewal of allocation {AllocationId} failed ({Error}); retrying later", ids[0], e.Message);
                        }
                    });
                }
            }
        }
        catch (Exception e)
        {
            _log.LogError(e, "Relay maintenance failed");
        }
        finally
        {
            Volatile.Write(ref _maintaining, 0);
        }
    }
}
