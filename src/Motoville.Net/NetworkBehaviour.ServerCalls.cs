/*
 * Lets a component register named handlers that run on the server, and lets the object's owner
 * call them by name with zero to four typed arguments. Registration wraps the handler with its own
 * budget and hands it to AddServerCall, which gives it an index. A call looks up that entry,
 * checks spawn and ownership, then either runs the handler directly when this peer is the server,
 * or writes the component index, call index and arguments to the session. Registration must be
 * finished before the object spawns, and in the same order on every peer, because the index stands
 * for the name on the wire.
 */
using Motoville.Net.Calls;
using Motoville.Net.Serialization;
using Motoville.Net.Session;

namespace Motoville.Net;

// Server calls: owner only, arguments in declaration order, the caller's client id passed to the handler. Each call
// has a per-caller limit (ServerCallLimit.Default unless registered with one); the server refuses calls beyond it.
public abstract partial class NetworkBehaviour
{
    /// <summary>
    /// AddServerCall throws once the object is spawned, when the component holds too many calls, or
    /// when the name is taken. Names are compared without their arguments, so two handlers cannot
    /// share one name even if their parameters differ.
    /// </summary>
    protected void RegisterServerRpc(string name, Action<ServerCallInfo> handler, ServerCallLimit? limit = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        // Each registration creates its own CallBudget, so using up one call's limit leaves the
        // other calls on the component unaffected.
        AddServerCall(new ServerCall(name, handler) { Budget = new CallBudget(limit ?? ServerCallLimit.Default) });
    }

    protected void RegisterServerRpc<T1>(string name, Action<T1, ServerCallInfo> handler, ServerCallLimit? limit = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        AddServerCall(new ServerCall<T1>(name, handler) { Budget = new CallBudget(limit ?? ServerCallLimit.Default) });
    }

    protected void RegisterServerRpc<T1, T2>(string name, Action<T1, T2, ServerCallInfo> handler, ServerCallLimit? limit = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        AddServerCall(new ServerCall<T1, T2>(name, handler) { Budget = new CallBudget(limit ?? ServerCallLimit.Default) });
    }

    protected void RegisterServerRpc<T1, T2, T3>(string name, Action<T1, T2, T3, ServerCallInfo> handler, ServerCallLimit? limit = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        AddServerCall(new ServerCall<T1, T2, T3>(name, handler) { Budget = new CallBudget(limit ?? ServerCallLimit.Default) });
    }

    protected void RegisterServerRpc<T1, T2, T3, T4>(string name, Action<T1, T2, T3, T4, ServerCallInfo> handler, ServerCallLimit? limit = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        AddServerCall(new ServerCall<T1, T2, T3, T4>(name, handler) { Budget = new CallBudget(limit ?? ServerCallLimit.Default) });
    }

    protected void CallServerRpc(string name)
    {
        // The lookup comes before the spawn check, so a wrong name or signature throws even on an
        // unspawned object, while a call at the wrong time is only reported and dropped.
        var call = FindServerCall<ServerCall>(name);
        if (!TryBeginServerCall(call, out var session)) return;
        if (session.IsServer)
        {
            // The server's own calls spend budget too, under its local client id; when none is
            // left, the handler does not run.
            if (!session.TakeCallBudget(call, session.LocalClientId, GameObject.Name)) return;
            // The handler runs before CallServerRpc returns. Its exceptions are logged here and do
            // not reach the calling code.
            try { call.Invoke(new ServerCallInfo(session.LocalClientId)); }
            catch (Exception e) { Context.Log.Exception(e, $"server call '{name}' on '{GameObject.Name}'"); }
            return;
        }
        // TryBeginServerCall has already proved SpawnedObject non-null. With no arguments there is
        // nothing to write between begin and end.
        session.BeginServerCall(SpawnedObject!, BehaviourIndex, call.Index);
        session.EndServerCall();
    }

    protected void CallServerRpc<T1>(string name, T1 a1)
    {
        var call = FindServerCall<ServerCall<T1>>(name);
        if (!TryBeginServerCall(call, out var session)) return;
        if (session.IsServer)
        {
            if (!session.TakeCallBudget(call, session.LocalClientId, GameObject.Name)) return;
            // On the server the argument skips NetCodec, so a reference type reaches the handler
            // as the same instance the caller holds.
            try { call.Invoke(a1, new ServerCallInfo(session.LocalClientId)); }
            catch (Exception e) { Context.Log.Exception(e, $"server call '{name}' on '{GameObject.Name}'"); }
            return;
        }
        var writer = session.BeginServerCall(SpawnedObject!, BehaviourIndex, call.Index);
        NetCodec<T1>.Write(writer, a1);
        session.EndServerCall();
    }

    protected void CallServerRpc<T1, T2>(string name, T1 a1, T2 a2)
    {
        var call = FindServerCall<ServerCall<T1, T2>>(name);
        if (!TryBeginServerCall(call, out var session)) return;
        if (session.IsServer)
        {
            if (!session.TakeCallBudget(call, session.LocalClientId, GameObject.Name)) return;
            try { call.Invoke(a1, a2, new ServerCallInfo(session.LocalClientId)); }
            catch (Exception e) { Context.Log.Exception(e, $"server call '{name}' on '{GameObject.Name}'"); }
            return;
        }
        // Arguments go between BeginServerCall and EndServerCall, in the order of the type
        // parameters.
        var writer = session.BeginServerCall(SpawnedObject!, BehaviourIndex, call.Index);
        NetCodec<T1>.Write(writer, a1);
        NetCodec<T2>.Write(writer, a2);
        session.EndServerCall();
    }

    protected void CallServerRpc<T1, T2, T3>(string name, T1 a1, T2 a2, T3 a3)
    {
        var call = FindServerCall<ServerCall<T1, T2, T3>>(name);
        if (!TryBeginServerCall(call, out var session)) return;
        if (session.IsServer)
        {
            if (!session.TakeCallBudget(call, session.LocalClientId, GameObject.Name)) return;
            try { call.Invoke(a1, a2, a3, new ServerCallInfo(session.LocalClientId)); }
            catch (Exception e) { Context.Log.Exception(e, $"server call '{name}' on '{GameObject.Name}'"); }
            return;
        }
        var writer = session.BeginServerCall(SpawnedObject!, BehaviourIndex, call.Index);
        NetCodec<T1>.Write(writer, a1);
        NetCodec<T2>.Write(writer, a2);
        NetCodec<T3>.Write(writer, a3);
        session.EndServerCall();
    }

    protected void CallServerRpc<T1, T2, T3, T4>(string name, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var call = FindServerCall<ServerCall<T1, T2, T3, T4>>(name);
        if (!TryBeginServerCall(call, out var session)) return;
        if (session.IsServer)
        {
            if (!session.TakeCallBudget(call, session.LocalClientId, GameObject.Name)) return;
            try { call.Invoke(a1, a2, a3, a4, new ServerCallInfo(session.LocalClientId)); }
            catch (Exception e) { Context.Log.Exception(e, $"server call '{name}' on '{GameObject.Name}'"); }
            return;
        }
        var writer = session.BeginServerCall(SpawnedObject!, BehaviourIndex, call.Index);
        NetCodec<T1>.Write(writer, a1);
        NetCodec<T2>.Write(writer, a2);
        NetCodec<T3>.Write(writer, a3);
        NetCodec<T4>.Write(writer, a4);
        session.EndServerCall();
    }

    /// <summary>
    /// Type arguments must match the registration exactly, with no numeric widening: for a handler
    /// registered with long, passing the literal 5 infers int, so the name is found but the cast
    /// fails and this throws.
    /// </summary>
    private TCall FindServerCall<TCall>(string name) where TCall : RegisteredServerCall
    {
        foreach (var c in ServerCalls)
        {
            if (c.Name != name) continue;
            if (c is TCall typed) return typed;
            throw new ArgumentException($"Server call '{name}' takes ({string.Join(", ", c.ArgumentTypes.Select(t => t.Name))}).", nameof(name));
        }
        throw new ArgumentException($"No server call named '{name}' is registered on {GetType().Name}.", nameof(name));
    }

    /// <summary>The caller's own check: only the owner of a spawned object calls; the server checks again on arrival.</summary>
    private bool TryBeginServerCall(RegisteredServerCall call, out NetSession session)
    {
        // Callers may use the session only when the result is true; on every refusal it stays
        // null.
        session = null!;
        var obj = SpawnedObject;
        var s = obj?.Session;
        if (obj is null || s is null)
        {
            // The object has no session to count this refusal, so ReportLocalMisuse takes the
            // manager's, or logs an error when no session runs.
            ReportLocalMisuse($"Server call '{call.Name}' on '{GameObject.Name}' refused: the object is not spawned.");
            return false;
        }
        // Being the server is not enough: a host with client id 0 is refused on an object owned by
        // client 3.
        if (!obj.IsOwner)
        {
            s.Refusals.Refuse(Session.RefusalKind.LocalMisuse, s.LocalClientId,
                $"server call '{call.Name}' on '{GameObject.Name}' refused: only its owner (client {obj.OwnerClientId}) calls it, this is client {s.LocalClientId}");
            return false;
        }
        session = s;
        return true;
    }
}
