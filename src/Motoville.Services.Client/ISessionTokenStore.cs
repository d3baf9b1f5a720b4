namespace Motoville.Services.Client;

/// <summary>
/// Keeps the session token across runs so an installation keeps its player id. The game backs it with its stored
/// settings; the token is a credential, so it must not be logged or shown.
/// </summary>
public interface ISessionTokenStore
{
    string? Load();
    void Save(string? token);
}
