/*
 * Turns transport events, delivered while Update polls, into changes of the session. OnData
 * settles who sent a packet, checks its version byte and splits it into messages; Handle then
 * picks a handler by message type and by whether this peer is the server. Handlers first read
 * values as pending, collecting them in the shared lists touched and refusedValues, and commit
 * them only once reading has succeeded. A client takes nothing but a welcome into effect until
 * OnWelcome has set IsConnectedClient.
 */
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;
using Motoville.Net.Transport;

namespace Motoville.Net.Session;

// Everything that arrives: connections and messages, each checked before it changes anything.
internal sealed partial class NetSession
{
    public void OnPeerConnected(int peerId)
    {
        if (!IsServer)
        {
            // For a client the transport connection is only half the way: IsConnectedClient stays
            // false until the server's welcome arrives.
            serverPeerId = peerId;
            links[peerId] = new StreamLink();
            return;
        }
        // Counts up from 1, since 0 is the server's own client, and an id is not reused within the
        // session: if client 1 leaves, the next to join is still client 2.
        ulong clientId = nextClientId++;
        clients.Add(peerId, clientId);
        links[peerId] = new StreamLink();

        // Welcome, then every live object with its current state, before anything else reaches this client.
        scratch.Clear();
        int start = MessageFraming.Begin(scratch, MessageType.Welcome);
        new WelcomeMessage(clientId, TickRate).Write(scratch);
        MessageFraming.End(scratch, start);
        outgoing.Enqueue(peerId, NetChannel.ReliableOrdered, scratch.AsSpan());
        // WriteSpawn rebuilds the shared scratch buffer for each object, so each message is
        // enqueued before the next is written. An object too large to send is logged and left out.
        foreach (var obj in spawned.Values)
            if (WriteSpawn(obj)) outgoing.Enqueue(peerId, NetChannel.ReliableOrdered, scratch.AsSpan());
        outgoing.FlushAll();

        manager.RaiseClientConnected(clientId);
        // A handler of the connected event may have ended this session, in which case no player
        // object may be spawned into it.
        if (manager.Session == this) manager.SpawnPlayerTemplate(clientId);
    }

    public void OnPeerDisconnected(int peerId, string reason)
    {
        if (!IsServer)
        {
            // Keeps the first reason. Update stops after polling once this is set, and the manager
            // then shuts the session down.
            lostReason ??= reason;
            return;
        }
        // The client leaves the table first, so the despawn messages that DespawnOwnedBy queues go
        // only to the peers that remain. The event comes last, when the client's objects are
        // already gone.
        if (!clients.RemovePeer(peerId, out ulong clientId)) return;
        outgoing.Remove(peerId);
        links.Remove(peerId);
        versionSeen.Remove(peerId);
        Refusals.Forget(clientId);
        DespawnOwnedBy(clientId);
        manager.RaiseClientDisconnected(clientId);
    }

    public void OnData(int peerId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        ulong sender;
        if (IsServer)
        {
            if (!clients.TryGetClient(peerId, out sender)) return;
        }
        else
        {
            // A client listens to its one server only, and no longer once that connection counts
            // as lost.
            if (peerId != serverPeerId || lostReason is not null) return;
            sender = NetworkManager.ServerClientId;
        }

        if (data.IsEmpty) return;
        if (data[0] != WireVersion.Current)
        {
            RefuseVersion(peerId, sender, data[0]);
            return;
        }
        // Remembered before the messages are parsed: a peer with the right version byte counts as
        // the same build even if the rest of its packet is malformed.
        versionSeen.Add(peerId);
        var packet = new NetReader(data[1..]);
        try
        {
            while (MessageFraming.TryNext(ref packet, out var type, out var payload))
            {
                // A message can run game code that ends the session; the rest of the packet then
                // has nothing left to act on.
                if (manager.Session != this) return;
                Handle(sender, peerId, type, payload, channel);
            }
        }
        catch (NetFormatException e)
        {
            // Broken framing hides where the next message starts, so the rest of the packet is
            // given up; messages already handled stay applied. A fault inside one message is
            // caught in Handle instead and does not stop those after it.
            Refusals.Refuse(RefusalKind.MalformedMessage, sender, $"dropped a message from client {sender}: bad packet framing: {e.Message}");
        }
    }

    /// <summary>
    /// A packet in another wire version. From a peer that never spoke this one it is another build: a client is let
    /// go, a server is left. From a peer that did, it is a damaged packet and only dropped.
    /// </summary>
    private void RefuseVersion(int peerId, ulong sender, byte seen)
    {
        string text = $"client {sender} speaks {WireVersion.Describe(seen)}, this game speaks 0x{WireVersion.Current:X2}";
        Refusals.Refuse(RefusalKind.WrongVersion, sender, "dropped a packet: " + text);
        if (versionSeen.Contains(peerId)) return;
        if (IsServer) transport.DisconnectPeer(peerId);
        else lostReason ??= $"the server speaks {WireVersion.Describe(seen)}, this game speaks 0x{WireVersion.Current:X2}";
    }

    private void Handle(ulong sender, int peerId, MessageType type, ReadOnlySpan<byte> payload, NetChannel channel)
    {
        var r = new NetReader(payload);
        try
        {
            // Stream messages belong on the unreliable channel and the others on the reliable one,
            // where their order holds, such as welcome before spawn.
            bool expectedChannel = type == MessageType.Stream
                ? channel == NetChannel.UnreliableSequenced
                : channel == NetChannel.ReliableOrdered;
            if (!expectedChannel) throw new NetFormatException($"{type} on the {channel} channel");
            switch (type)
            {
                case MessageType.Variables: OnVariables(sender, ref r); break;
                case MessageType.Stream: OnStream(sender, peerId, ref r); break;
                case MessageType.ServerCall when IsServer: OnServerCall(sender, ref r); break;
                case MessageType.Welcome when !IsServer: OnWelcome(ref r); break;
                case MessageType.Spawn when !IsServer: OnSpawn(ref r); break;
                case MessageType.Despawn when !IsServer: OnDespawn(ref r); break;
                // Also reached by a known type sent the wrong way, such as a Spawn arriving at the
                // server, because its guard fails.
                default: throw new NetFormatException($"unexpected message type {(byte)type}");
            }
        }
        catch (NetFormatException e)
        {
            // Values read before the failure must not linger as pending: if the third of three is
            // malformed, the first two are dropped as well.
            foreach (var v in touched) v.DiscardPending();
            Refusals.Refuse(RefusalKind.MalformedMessage, sender, $"dropped a {type} message from client {sender}: {e.Message}");
        }
        catch (Exception e)
        {
            // Catches what game callbacks throw too, so one failing handler does not stop the rest
            // of the packet or the poll.
            foreach (var v in touched) v.DiscardPending();
            Refusals.Refuse(RefusalKind.HandlerFault, sender, $"handling a {type} message from client {sender} failed: {e}");
        }
        finally
        {
            touched.Clear();
            refusedValues.Clear();
        }
    }

    private void OnWelcome(ref NetReader r)
    {
        var m = WelcomeMessage.Read(ref r);
        // Identity and tick rate are set once per session; the server's rate replaces the one this
        // client started with.
        if (IsConnectedClient) throw new NetFormatException("second welcome");
        LocalClientId = m.ClientId;
        TickRate = m.TickRate;
        IsConnectedClient = true;
        manager.RaiseClientConnected(LocalClientId);
    }

    private void OnSpawn(ref NetReader r)
    {
        if (!IsConnectedClient) throw new NetFormatException("spawn before welcome");
        var h = SpawnHeader.Read(ref r);
        if (spawned.ContainsKey(h.ObjectId)) throw new NetFormatException($"object {h.ObjectId} is already spawned");
        var template = context.Templates.Get(h.TemplateId);
        if (template is null)
        {
            // The object stays unknown here, so later variables, poses and a despawn for its id
            // are ignored rather than treated as errors.
            context.Log.Error($"Network: cannot spawn object {h.ObjectId}: no template registered as '{h.TemplateId}'.");
            return;
        }
        var root = context.Instantiate(template, h.Position, h.Rotation);
        var obj = root.GetComponent<NetworkObject>();
        if (obj is null)
        {
            Engine.Core.GameObject.Destroy(root);
            context.Log.Error($"Network: template '{h.TemplateId}' has no NetworkObject on its root.");
            return;
        }
        obj.TemplateId = h.TemplateId;
        obj.DestroyWithScene = h.DestroyWithScene;
        obj.CollectBehaviours();
        try
        {
            // Compared before any state is read, as the bytes that follow were written for the
            // server's version of the template.
            if (obj.Schema != h.Schema) throw new NetFormatException($"template '{h.TemplateId}' differs from the server's");
            obj.ReadState(ref r, touched, refusedValues);
        }
        catch
        {
            // The instance is not yet in spawned, so nothing else would remove it. Rethrowing lets
            // Handle discard the pending values and count the refusal.
            Engine.Core.GameObject.Destroy(root);
            throw;
        }
        // Committed before Bind and the spawn callbacks, so OnNetworkSpawn already sees the
        // server's values; these are initial state, hence no change notifications.
        foreach (var v in touched) v.CommitPending(notify: false);
        // A refused value keeps the template's own: the object still spawns.
        ReportRefusedValues(NetworkManager.ServerClientId, obj);
        obj.Bind(this, h.ObjectId, h.OwnerClientId, h.IsPlayerObject);
        spawned[h.ObjectId] = obj;
        RunSpawnCallbacks(obj);
    }

    private void OnDespawn(ref NetReader r)
    {
        var m = DespawnMessage.Read(ref r);
        // Taken out of spawned before Leave destroys it, so ObjectDestroyed finds no entry and
        // neither warns nor despawns it again.
        if (!spawned.Remove(m.ObjectId, out var obj)) return;
        Leave(obj, destroy: true);
    }

    private void OnVariables(ulong sender, ref NetReader r)
    {
        if (!IsConnectedClient) throw new NetFormatException("variables before welcome");
        ulong id = r.ReadVarUInt();
        if (!spawned.TryGetValue(id, out var obj)) return; // gone already, or never existed: nothing to change
        // The owner's values lead. The server takes changes from the owner alone: for an object of
        // client 2, those from client 3 are refused. A client takes the server's changes except
        // for objects it owns itself.
        if (IsServer ? obj.OwnerClientId != sender : obj.IsOwner)
        {
            Refusals.Refuse(RefusalKind.NotOwnerWrite, sender,
                $"variable changes for '{obj.GameObject.Name}' from client {sender} refused: it is owned by client {obj.OwnerClientId}");
            return;
        }
        // Reads the whole message before the first commit, so a malformed one changes nothing.
        obj.ReadChanges(ref r, touched, refusedValues);
        ReportRefusedValues(sender, obj);
        foreach (var v in touched)
        {
            // An earlier notification in this loop may have destroyed the component; its value is
            // still committed, but without notifying.
            bool destroyed = v.Behaviour is null || v.Behaviour.IsDestroyed;
            bool changed = v.CommitPending(notify: !destroyed);
            // The server passes an owning client's changes on to everyone else with its next tick.
            if (changed && IsServer && obj.IsSpawned)
            {
                v.Dirty = true;
                obj.MarkDirty();
            }
        }
    }

    private void OnServerCall(ulong sender, ref NetReader r)
    {
        var h = ServerCallHeader.Read(ref r);
        // The object may have been despawned while the call was on its way, so this is no error.
        // An index out of range below is one, and refuses the message.
        if (!spawned.TryGetValue(h.ObjectId, out var obj)) return;
        if (h.Behaviour >= obj.Behaviours.Count) throw new NetFormatException($"component index {h.Behaviour} of {obj.Behaviours.Count}");
        var behaviour = obj.Behaviours[h.Behaviour];
        if (h.Call >= behaviour.ServerCalls.Count) throw new NetFormatException($"server call index {h.Call} of {behaviour.ServerCalls.Count}");
        var call = behaviour.ServerCalls[h.Call];
        if (obj.OwnerClientId != sender)
        {
            Refusals.Refuse(RefusalKind.NotOwnerCall, sender,
                $"server call '{call.Name}' on '{obj.GameObject.Name}' from client {sender} refused: only its owner (client {obj.OwnerClientId}) calls it");
            return;
        }
        if (behaviour.IsDestroyed) return;
        // Comes after the owner and destroyed checks, so only calls that would really run use up
        // the caller's budget. TakeCallBudget reports the refusal itself.
        if (!TakeCallBudget(call, sender, obj.GameObject.Name)) return;
        // The caller's id comes from the connection, not from the message, so a handler can rely
        // on it.
        call.InvokeReceived(ref r, new ServerCallInfo(sender));
    }

    private void OnStream(ulong sender, int peerId, ref NetReader r)
    {
        // Unreliable can overtake the reliable welcome: such a message is simply not taken (nor acknowledged).
        if (!IsConnectedClient) return;
        if (!links.TryGetValue(peerId, out var link)) return;
        var frame = link.Read(ref r, streamedOf, out bool newest);
        // Only the newest state is shown; an older message still served as a base, nothing more.
        if (frame is null || !newest) return;
        for (int i = 0; i < frame.Count; i++) ApplyEntry(sender, frame, i);
    }

    private Func<ulong, int, IReadOnlyList<NetworkVariableBase>?>? streamedOfCache;

    /// <summary>
    /// Kept in a field because converting the method to a delegate would allocate a new one for
    /// each stream message.
    /// </summary>
    private Func<ulong, int, IReadOnlyList<NetworkVariableBase>?> streamedOf => streamedOfCache ??= StreamedOf;

    /// <summary>The streamed variables an entry of this object and component carries; null for an object not held here.</summary>
    private IReadOnlyList<NetworkVariableBase>? StreamedOf(ulong objectId, int behaviour)
    {
        if (!spawned.TryGetValue(objectId, out var obj)) return null;
        if (behaviour >= obj.Behaviours.Count || obj.Behaviours[behaviour] is not NetworkTransform t)
            throw new NetFormatException($"component {behaviour} of object {objectId} is not a transform");
        // An object's streamed values travel with one transform, its carrier; entries of its other
        // transforms hold a pose only.
        return obj.StreamCarrier == t ? obj.StreamedVariables : Array.Empty<NetworkVariableBase>();
    }

    private void ApplyEntry(ulong sender, Protocol.StreamFrame frame, int index)
    {
        var e = frame[index];
        // Looked up anew for each entry, because notifications from an earlier entry of the same
        // frame may have despawned this object.
        if (!spawned.TryGetValue(e.ObjectId, out var obj) || obj.Behaviours[e.Behaviour] is not NetworkTransform t) return;
        if (IsServer ? obj.OwnerClientId != sender : obj.IsOwner)
        {
            Refusals.Refuse(RefusalKind.NotOwnerWrite, sender, $"pose for '{obj.GameObject.Name}' from client {sender} refused: it is owned by client {obj.OwnerClientId}");
            return;
        }
        if (t.IsDestroyed) return;
        // The owner sends one pose a tick; a peer that sends them faster is not relayed to everyone else.
        if (IsServer && !t.PoseBudget(TickRate).TryTake(sender))
        {
            Refusals.Refuse(RefusalKind.PoseOverRate, sender, $"pose for '{obj.GameObject.Name}' from client {sender} dropped: faster than {2 * TickRate} a second");
            return;
        }
        t.ReceivePose(new PoseMessage(e.ObjectId, e.Behaviour, e.Sequence, e.Teleports, e.Pose.Position, e.Pose.Orientation));
        if (IsServer) t.RelayState(new StreamState(e.Sequence, e.Teleports, e.Pose));

        var streamed = obj.StreamCarrier == t ? obj.StreamedVariables : Array.Empty<NetworkVariableBase>();
        // The pose above is already applied; values are taken only when their number matches, so
        // an entry with 0 values for a carrier of 3 moves the object and leaves the variables
        // alone.
        if (streamed.Count == 0 || e.ValueCount != streamed.Count) return;
        try
        {
            for (int j = 0; j < streamed.Count; j++)
            {
                // Each value gets its own reader, so a refused one does not shift where the next
                // begins, and the others are still applied.
                var value = new NetReader(frame.Value(e, j));
                if (streamed[j].ReadPending(ref value)) touched.Add(streamed[j]);
                else refusedValues.Add(streamed[j]);
            }
            ReportRefusedValues(sender, obj);
            foreach (var v in touched)
            {
                bool destroyed = v.Behaviour is null || v.Behaviour.IsDestroyed;
                v.CommitPending(notify: !destroyed);
            }
        }
        finally
        {
            // The next entry of the frame uses the same lists and must find them empty. Discarding
            // has to happen here too, since Handle would find touched already cleared after an
            // exception.
            foreach (var v in touched) v.DiscardPending();
            touched.Clear();
            refusedValues.Clear();
        }
    }

    private void ReportRefusedValues(ulong sender, NetworkObject obj)
    {
        foreach (var v in refusedValues)
            Refusals.Refuse(RefusalKind.InvalidValue, sender,
                $"value {v.RefusedValue} for '{v.Name}' of {v.Behaviour?.GetType().Name} on '{obj.GameObject.Name}' from client {sender} dropped: it must be {v.Describe()}");
        // Cleared at once so that no value is reported twice, such as by the next message or
        // entry.
        refusedValues.Clear();
    }
}
