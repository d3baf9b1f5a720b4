using Motoville.Engine.UI;

namespace Motoville.Game.cameras.switching;

/// <summary>The workshop view's free-look rig, which a drag on the screen turns.</summary>
public interface IWorkshopOrbit
{
    OrbitRig? orbitCamera { get; }
}
