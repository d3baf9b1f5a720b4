using Motoville.Engine.Core;

namespace Motoville.Game.crash;

/// <summary>Carries the ragdoll's own camera object; the crash component switches it on for the owner.</summary>
public sealed class CameraHolder : Component
{
    public GameObject? camera;
}
