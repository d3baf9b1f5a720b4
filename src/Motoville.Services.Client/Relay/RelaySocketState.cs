/*
 * RelayTransport counts Binding and Bound as running, Idle and Closed not.
 */
namespace Motoville.Services.Client.Relay;

public enum RelaySocketState
{
    Idle,
    Binding,
    Bound,
    Closed,
}
