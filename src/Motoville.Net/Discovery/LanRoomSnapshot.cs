namespace Motoville.Net.Discovery;

/// <summary>What a hosted LAN room tells a probe about itself.</summary>
public readonly record struct LanRoomSnapshot(string Name, int Players, int MaxPlayers, string Version, ushort GamePort);
