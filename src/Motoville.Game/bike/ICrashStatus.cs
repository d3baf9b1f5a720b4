using Motoville.Engine.Core;

namespace Motoville.Game.bike;

/// <summary>The crash state the camera target follows: whether the rider is off and the ragdoll thrown.</summary>
public interface ICrashStatus
{
    bool dislodged { get; }
    GameObject? instantiatedRagdoll { get; }
}
