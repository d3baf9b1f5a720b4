namespace Motoville.Services.Relay;

/// <summary>Where clients reach this instance's UDP relay; set once the relay socket is listening.</summary>
public sealed class RelayEndpoint
{
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>This relay's id among the relay nodes sharing one store; new for every start.</summary>
    public string NodeId { get; } = Guid.NewGuid().ToString("N");

    public string Host { get; private set; } = "";
    public int Port { get; private set; }

    public Task Ready => _ready.Task;

    public void Set(string host, int port)
    {
        Host = host;
        Port = port;
        _ready.TrySetResult();
    }
}
