using System.Numerics;

namespace Motoville.Net.Protocol;

/// <summary>
/// One owner tick's pose of a transform, as a stream entry brought it. <see cref="Sequence"/> is the owner's tick
/// number; <see cref="TeleportCount"/> changes whenever the owner teleported, so a receiver snaps even when the packet that first carried it was lost.
/// </summary>
internal readonly record struct PoseMessage(
    ulong ObjectId, int Behaviour, ushort Sequence, byte TeleportCount, Vector3 Position, Quaternion Rotation);
