using Motoville.Net;

namespace Motoville.Services.Tests.Relay;

/// <summary>A networked component with one replicated number.</summary>
public sealed class Counter : NetworkBehaviour
{
    public const string TemplateId = "counter";

    public readonly NetworkVariable<int> Value = new(0);

    public Counter() => RegisterVariable("value", Value);
}
