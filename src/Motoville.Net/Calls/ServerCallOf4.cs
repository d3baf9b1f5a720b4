/*
 * Holds a four-argument handler, which Invoke calls with ready values and InvokeReceived calls
 * once the whole message has been decoded.
 */
using Motoville.Net.Serialization;

namespace Motoville.Net.Calls;

internal sealed class ServerCall<T1, T2, T3, T4> : RegisteredServerCall
{
    private static readonly Type[] Types = { typeof(T1), typeof(T2), typeof(T3), typeof(T4) };
    private readonly Action<T1, T2, T3, T4, ServerCallInfo> handler;

    public ServerCall(string name, Action<T1, T2, T3, T4, ServerCallInfo> handler) : base(name)
    {
        NetCodec<T1>.EnsureSupported();
        NetCodec<T2>.EnsureSupported();
        NetCodec<T3>.EnsureSupported();
        NetCodec<T4>.EnsureSupported();
        this.handler = handler;
    }

    public override Type[] ArgumentTypes => Types;

    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4, ServerCallInfo info) => handler(a1, a2, a3, a4, info);

    public override void InvokeReceived(ref NetReader reader, ServerCallInfo info)
    {
        // All four reads advance the same reader, so swapping two would decode bytes as the wrong
        // type; a throw in any of them leaves the handler uncalled.
        var a1 = NetCodec<T1>.Read(ref reader);
        var a2 = NetCodec<T2>.Read(ref reader);
        var a3 = NetCodec<T3>.Read(ref reader);
        var a4 = NetCodec<T4>.Read(ref reader);
        // If 3 bytes remain after a4, this throws "3 bytes after the last argument" instead of
        // running the handler.
        ExpectEnd(ref reader);
        handler(a1, a2, a3, a4, info);
    }
}
