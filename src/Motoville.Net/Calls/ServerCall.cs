/*
 * Wraps a handler that takes only the call info, run directly by Invoke or from a received message
 * by InvokeReceived.
 */
using Motoville.Net.Serialization;

namespace Motoville.Net.Calls;

internal sealed class ServerCall : RegisteredServerCall
{
    private static readonly Type[] Types = Type.EmptyTypes;
    private readonly Action<ServerCallInfo> handler;

    public ServerCall(string name, Action<ServerCallInfo> handler) : base(name)
    {
        this.handler = handler;
    }

    public override Type[] ArgumentTypes => Types;

    public void Invoke(ServerCallInfo info) => handler(info);

    public override void InvokeReceived(ref NetReader reader, ServerCallInfo info)
    {
        // With no arguments to read, even one leftover byte throws before the handler runs.
        ExpectEnd(ref reader);
        handler(info);
    }
}
