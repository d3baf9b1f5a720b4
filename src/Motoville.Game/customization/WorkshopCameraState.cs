using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.customization;

/// <summary>The local bike's workshop camera as authored and the local workshop state, per game instance.</summary>
public sealed class WorkshopCameraState
{
    private static readonly InstanceStatic<WorkshopCameraState> slot = new();

    public static WorkshopCameraState Current => slot.Value ??= new WorkshopCameraState();

    public GameObject? pivoCamera;
    public OrbitRig? orbitCamera;
    public float realRadius;
    public float realHeight;
    public Vector3 realPivoPosition;
    public bool isOnOficina;
}
