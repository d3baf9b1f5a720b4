/*
 * Binds a one-argument handler to its codec, so one delegate serves both typed calls through
 * Invoke and received bytes through InvokeReceived.
 */
using Motoville.Net.Serialization;

namespace Motoville.Net.Calls;

internal sealed class ServerCall<T1> : RegisteredServerCall
{
    private static readonly Type[] Types = { typeof(T1) };
    private readonly Action<T1, ServerCallInfo> handler;

    public ServerCall(string name, Action<T1, ServerCallInfo> handler) : base(name)
    {
        NetCodec<T1>.EnsureSupported();
        this.handler = handler;
    }

    public override Type[] ArgumentTypes => Types;

    public void Invoke(T1 a1, ServerCallInfo info) => handler(a1, info);

    public override void InvokeReceived(ref NetReader reader, ServerCallInfo info)
    {
        var a1 = ReadArgument<T1>(ref reader, 1);
        // Must follow the read, which moves the reader past a1; anything still left throws and the
        // handler never runs.
        ExpectEnd(ref reader);
        handler(a1, info);
    }
}
