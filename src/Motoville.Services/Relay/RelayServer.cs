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
/// allocates nothing; store work (leases, releases) runs off them. Anything malformed is dropped and counted.
/// </summary>
public sealed class RelayServer : IHostedService, IDisposable
{
    private const int MaxPendingBinds = 256;

    private readonly AllocationService _allocations;
    private readonly RelayOptions _options;
    private readonly RelayEndpoint _endpoint;
    private readonly ServiceCounters _counters;
    private readonly TimeProvider _clock;
    private readonly ILogger<RelayServer> _log;
    private readonly ConcurrentDictionary<Guid, RelayHostSession> _hosts = new();
    private readonly ConcurrentDictionary<Guid, RelayClientSession> _clients = new();
    private readonly object _bindGate = new();
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private Timer? _maintenance;
    private int _pendingBinds;
    private int _maintaining;

    public RelayServer(AllocationService allocations, RelayOptions options, RelayEndpoint endpoint, ServiceCounters counters,
        TimeProvider clock, ILogger<RelayServer> log)
    {
        _allocations = allocations;
        _options = options;
        _endpoint = endpoint;
        _counters = counters;
        _clock = clock;
        _log = log;
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _net = new NetManager(_listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            ChannelsCount = RelayWire.ChannelCount,
            DisconnectTimeout = (int)TimeSpan.FromSeconds(options.IdleTimeoutSeconds).TotalMilliseconds,
            UpdateTime = 10,
        };
    }

    public int HostCount => _hosts.Count;

    /// <summary>When the relay last heard from the peer bound on this allocation; null when none is.</summary>
    internal DateTimeOffset? LastHeardFrom(Guid allocationId) =>
        _hosts.TryGetValue(allocationId, out var host) ? host.LastReceived
        : _clients.TryGetValue(allocationId, out var client) ? client.LastReceived
        : null;
    public int ClientCount => _clients.Count;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (!IPAddress.TryParse(_options.ListenAddress, out var address))
        {
            throw new InvalidOperationException($"Motoville:Relay:ListenAddress \"{_options.ListenAddress}\" is not an IP address");
        }
        var v6 = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        _net.IPv6Enabled = v6;
        if (!_net.Start(v6 ? IPAddress.Loopback : address, v6 ? address : IPAddress.IPv6Loopback, _options.Port))
        {
            throw new InvalidOperationException($"the relay could not listen on UDP {address}:{_options.Port}");
        }
        var publicHost = string.IsNullOrWhiteSpace(_options.PublicHost)
            ? (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any) ? "127.0.0.1" : address.ToString())
            : _options.PublicHost;
        _endpoint.Set(publicHost, _net.LocalPort);
        _maintenance = new Timer(_ => Maintain(), null, TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(100));
        _log.LogInformation("Relay listening on UDP {Address}:{Port}, advertised as {Host}", address, _net.LocalPort, publicHost);
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_maintenance is not null) await _maintenance.DisposeAsync();
        _net.Stop(true);
    }

    public void Dispose()
    {
        _maintenance?.Dispose();
        _net.Stop(false);
    }

    private static byte[] Reason(string text) => Encoding.UTF8.GetBytes(text);

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var raw = request.Data.GetRemainingBytes();
        if (!RelayBindRequest.TryParse(raw, out var bind))
        {
            _counters.BindRejected();
            request.RejectForce(Reason("malformed bind request"));
            return;
        }
        if (Interlocked.Increment(ref _pendingBinds) > MaxPendingBinds)
        {
            Interlocked.Decrement(ref _pendingBinds);
            request.RejectForce(Reason("relay busy"));
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                await CompleteBindAsync(request, raw, bind);
            }
            catch (Exception e)
            {
                _log.LogError(e, "Bind of allocation {AllocationId} failed", bind.AllocationId);
                try
                {
                    request.Reject(Reason("relay error"));
                }
                catch (Exception)
                {
                    // Already answered; nothing more to tell the peer.
                }
            }
            finally
            {
                Interlocked.Decrement(ref _pendingBinds);
            }
        });
    }

    private async Task CompleteBindAsync(ConnectionRequest request, byte[] raw, RelayBindRequest bind)
    {
        var record = await _allocations.LiveAsync(bind.AllocationId, CancellationToken.None);
        string? refusal = null;
        var key = _allocations.KeyOf(bind.AllocationId);
        if (record is null) refusal = "unknown or expired allocation";
        else if (!RelayBindRequest.Verify(raw, key) || !CryptographicOperations.FixedTimeEquals(record.ConnectionData, bind.ConnectionData))
        {
            refusal = "bind not authenticated";
            _log.LogWarning("Forged bind for allocation {AllocationId} from {EndPoint}", bind.AllocationId, request.RemoteEndPoint);
        }
        else if (record.Bound) refusal = "allocation already bound";
        if (refusal is not null)
        {
            _counters.BindRejected();
            request.Reject(Reason(refusal));
            return;
        }
        var now = _clock.GetUtcNow();
        var cipher = bind.ConnectionType == RelayConnectionType.Dtls ? RelayCipher.ForRelay(key, bind.Nonce) : null;
        RelayHostSession? hostOfClient = null;
        RelayClientSession? client = null;
        lock (_bindGate)
        {
            if (record!.Kind == AllocationKind.Host)
            {
                if (_hosts.ContainsKey(record.Id)) refusal = "allocation already bound";
                else
                {
                    var host = new RelayHostSession(record.Id, record.MaxConnections, cipher, now);
                    if (!Accept(request, host)) return;
                    _hosts[record.Id] = host;
                }
            }
            else if (_clients.ContainsKey(record.Id)) refusal = "allocation already bound";
            else if (!_hosts.TryGetValue(record.HostAllocationId, out hostOfClient) || hostOfClient.IsClosed) refusal = "host not connected";
            else if (hostOfClient.Clients.Count >= hostOfClient.MaxConnections) refusal = "allocation full";
            else
            {
                client = new RelayClientSession(record.Id, hostOfClient, hostOfClient.NextConnectionId(), cipher, now);
                if (!Accept(request, client)) return;
                _clients[record.Id] = client;
                hostOfClient.Clients[client.ConnectionId] = client;
            }
        }
        if (refusal is not null)
        {
            cipher?.Dispose();
            _counters.BindRejected();
            request.Reject(Reason(refusal));
            return;
        }
        _counters.PeerBound();
        if (client is not null)
        {
            Span<byte> note = stackalloc byte[3];
            note[0] = (byte)RelayMessageType.ClientConnected;
            RelayWire.WriteConnectionId(note, client.ConnectionId);
            SendTo(hostOfClient!, note, 0, DeliveryMethod.ReliableOrdered);
        }
        await _allocations.RenewAsync(record.Id, CancellationToken.None);
        _log.LogInformation("{Kind} bound on allocation {AllocationId} ({Type})", record.Kind, record.Id, RelayConnectionTypes.ToText(bind.ConnectionType));
    }

    private static bool Accept(ConnectionRequest request, RelayPeerSession session)
    {
        var peer = request.Accept();
        if (peer is null) return false;
        session.Peer = peer;
        peer.Tag = session;
        return true;
    }

    private RelayPeerSession? SessionOf(NetPeer peer)
    {
        if (peer.Tag is RelayPeerSession s) return s;
        // The peer may speak between Accept and the tag being set; the bind lock covers that window.
        lock (_bindGate) return peer.Tag as RelayPeerSession;
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var session = SessionOf(peer);
        if (session is null || session.IsClosed || reader.AvailableBytes > RelayBuffers.Size)
        {
            _counters.Dropped();
            return;
        }
        ReadOnlySpan<byte> data = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        Span<byte> plain;
        if (session.Cipher is { } cipher)
        {
            var buffer = RelayBuffers.Plain;
            if (!cipher.TryOpen(channel, (byte)method, data, buffer, out var length))
            {
                _counters.Dropped();
                return;
            }
            plain = buffer.AsSpan(0, length);
        }
        else
        {
            plain = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        }
        session.Touch(_clock.GetUtcNow());
        if (plain.Length == 0)
        {
            _counters.Dropped();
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
                if (host.Clients.TryGetValue(RelayWire.ReadConnectionId(plain), out var kicked)) _net.DisconnectPeer(kicked.Peer, Reason("removed by host"));
                return;
            default:
                _counters.Dropped();
                return;
        }
    }

    private void ForwardToHost(RelayClientSession client, ReadOnlySpan<byte> plain, byte channel, DeliveryMethod method)
    {
        var host = client.Host;
        if (host.IsClosed || plain.Length - 1 > RelayWire.MaxPayload)
        {
            _counters.Dropped();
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
            _counters.Dropped();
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
            _net.TriggerUpdate();
            return true;
        }
        catch (Exception e) when (e is TooBigPacketException or InvalidPacketException or ArgumentException)
        {
            _counters.Dropped();
            return false;
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not RelayPeerSession session || !session.TryClose()) return;
        _counters.PeerUnbound();
        switch (session)
        {
            case RelayHostSession host:
                _hosts.TryRemove(host.AllocationId, out _);
                foreach (var client in host.Clients.Values) _net.DisconnectPeer(client.Peer, Reason("host left"));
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

    private void Release(Guid allocationId) => _ = Task.Run(async () =>
    {
        try
        {
            await _allocations.ReleaseAsync(allocationId, CancellationToken.None);
        }
        catch (Exception e)
        {
            _log.LogWarning(e, "Release of allocation {AllocationId} failed; it expires with its lease", allocationId);
        }
    });

    /// <summary>Idle time-outs and lease renewal. Runs on a timer; tests may call it after moving the clock.</summary>
    public void Maintain()
    {
        if (Interlocked.Exchange(ref _maintaining, 1) == 1) return;
        try
        {
            var now = _clock.GetUtcNow();
            var idle = TimeSpan.FromSeconds(_options.IdleTimeoutSeconds);
            var alone = TimeSpan.FromSeconds(_options.HostAloneTimeoutSeconds);
            foreach (var host in _hosts.Values)
            {
                var limit = host.Clients.IsEmpty ? alone : idle;
                if (now - host.LastReceived > limit)
                {
                    _net.DisconnectPeer(host.Peer, Reason("idle timeout"));
                    continue;
                }
                foreach (var client in host.Clients.Values)
                {
                    if (now - client.LastReceived > idle) _net.DisconnectPeer(client.Peer, Reason("idle timeout"));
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
                            _log.LogWarning(e, "Lease renewal of allocation {AllocationId} failed; retrying later", ids[0]);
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
