/*
 * Holds a three-argument handler, reached with typed values through Invoke or by decoding a
 * received message in InvokeReceived.
 */
using Motoville.Net.Serialization;

namespace Motoville.Net.Calls;

internal sealed class ServerCall<T1, T2, T3> : RegisteredServerCall
{
    /// <summary>
    /// Static in a generic class: one array per combination of T1, T2 and T3, which ArgumentTypes
    /// hands out uncopied, so callers must not modify it.
    /// </summary>
    private static readonly Type[] Types = { typeof(T1), typeof(T2), typeof(T3) };
    private readonly Action<T1, T2, T3, ServerCallInfo> handler;

    public ServerCall(string name, Action<T1, T2, T3, ServerCallInfo> handler) : base(name)
    {
        NetCodec<T1>.EnsureSupported();
        NetCodec<T2>.EnsureSupported();
        NetCodec<T3>.EnsureSupported();
        this.handler = handler;
    }

    public override Type[] ArgumentTypes => Types;

    public void Invoke(T1 a1, T2 a2, T3 a3, ServerCallInfo info) => handler(a1, a2, a3, info);

    public override void InvokeReceived(ref NetReader reader, ServerCallInfo info)
    {
        var a1 = ReadArgument<T1>(ref reader, 1);
        var a2 = ReadArgument<T2>(ref reader, 2);
        var a3 = ReadArgument<T3>(ref reader, 3);
        ExpectEnd(ref reader);
        handler(a1, a2, a3, info);
    }
}
