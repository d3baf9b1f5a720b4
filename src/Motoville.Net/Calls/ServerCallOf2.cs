/*
 * Pairs a two-argument handler with the codecs that decode its arguments; Invoke skips decoding,
 * InvokeReceived does it first.
 */
using Motoville.Net.Serialization;

namespace Motoville.Net.Calls;

internal sealed class ServerCall<T1, T2> : RegisteredServerCall
{
    private static readonly Type[] Types = { typeof(T1), typeof(T2) };
    private readonly Action<T1, T2, ServerCallInfo> handler;

    public ServerCall(string name, Action<T1, T2, ServerCallInfo> handler) : base(name)
    {
        NetCodec<T1>.EnsureSupported();
        NetCodec<T2>.EnsureSupported();
        this.handler = handler;
    }

    public override Type[] ArgumentTypes => Types;

    public void Invoke(T1 a1, T2 a2, ServerCallInfo info) => handler(a1, a2, info);

    public override void InvokeReceived(ref NetReader reader, ServerCallInfo info)
    {
        // Each read starts where the previous one stopped, so the order must match T1, T2; the
        // number only labels the argument in the not-finite error.
        var a1 = ReadArgument<T1>(ref reader, 1);
        var a2 = ReadArgument<T2>(ref reader, 2);
        ExpectEnd(ref reader);
        handler(a1, a2, info);
    }
}
