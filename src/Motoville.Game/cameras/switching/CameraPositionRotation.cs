using System.Numerics;

namespace Motoville.Game.cameras.switching;

/// <summary>One named pose of a menu camera: world position and Euler angles in degrees (pitch, yaw, roll).</summary>
public sealed class CameraPositionRotation
{
    public string positionName = string.Empty;
    public Vector3 position;
    public Vector3 rotation;
}
