/*
 * Carries the optional settings of LobbyClient.CreateAsync; the default Data dictionary has
 * case-sensitive keys.
 */
namespace Motoville.Services.Client.Lobbies;

public sealed class LobbyCreateOptions
{
    public bool IsPrivate { get; set; }
    public Dictionary<string, LobbyDataEntry> Data { get; set; } = new(StringComparer.Ordinal);
}
