using Motoville.Engine.Core;

namespace Motoville.Game.bike;

/// <summary>The crash state the camera target and the rider input follow: whether the rider is thrown or has got off.</summary>
public interface ICrashStatus
{
    /// <summary>False while the rider has got off and stands beside the bike.</summary>
    bool onBike => true;

    bool dislodged { get; }
    GameObject? instantiatedRagdoll { get; }
}
