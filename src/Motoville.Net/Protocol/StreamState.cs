namespace Motoville.Net.Protocol;

/// <summary>A transform's state as its next stream entry carries it: the owner's tick, teleport count and pose.</summary>
internal readonly record struct StreamState(ushort Sequence, byte Teleports, QuantizedPose Pose);
