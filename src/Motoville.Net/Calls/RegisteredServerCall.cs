using Motoville.Net.Serialization;

namespace Motoville.Net.Calls;

/// <summary>One registered server call of a component: its name, argument types and handler.</summary>
internal abstract class RegisteredServerCall(string name)
{
    public string Name { get; } = name;

    public CallBudget Budget { get; set; } = new(ServerCallLimit.Default);

    public int Index { get; set; } = -1;

    public abstract Type[] ArgumentTypes { get; }

    /// <summary>Reads the arguments in declaration order and runs the handler; malformed arguments throw before it runs.</summary>
    public abstract void InvokeReceived(ref NetReader reader, ServerCallInfo info);

    /// <summary>Reads one argument; a non-finite number is refused like a malformed one.</summary>
    protected static T ReadArgument<T>(ref NetReader reader, int position)
    {
        var value = NetCodec<T>.Read(ref reader);
        if (!NetValueChecks<T>.IsFinite(value)) throw new NetFormatException($"argument {position} is not finite");
        return value;
    }

    protected static void ExpectEnd(ref NetReader reader)
    {
        if (!reader.AtEnd) throw new NetFormatException($"{reader.Remaining} bytes after the last argument");
    }
}
