using System.Net;

namespace Motoville.Net.Discovery;

/// <summary>A room hosted on the local network as its answer to a discovery probe describes it.</summary>
/// <param name="Address">Where the room's game socket listens: the answer's sender and the port it named.</param>
public sealed record LanRoomInfo(string Name, int Players, int MaxPlayers, string Version, IPEndPoint Address);
