namespace Motoville.Services.Client;

/// <summary>Keeps the session token for the life of the process only.</summary>
public sealed class MemorySessionTokenStore : ISessionTokenStore
{
    private string? _token;

    public MemorySessionTokenStore(string? token = null) => _token = token;

    public string? Load() => Volatile.Read(ref _token);

    public void Save(string? token) => Volatile.Write(ref _token, token);
}
