using Motoville.Engine.Core;

namespace Motoville.Game.crash;

/// <summary>
/// The camera switcher on the bike's "Canvas CAMERA" child: whether the chase camera is the one in use, and the
/// objects of its first (chase) and second camera.
/// </summary>
public interface ICameraSwitch
{
    bool isCamera1Active { get; }
    GameObject? camera1 { get; }
    GameObject? camera2 { get; }
}
