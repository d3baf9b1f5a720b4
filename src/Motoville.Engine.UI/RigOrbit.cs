namespace Motoville.Engine.UI;

/// <summary>One ring of an <see cref="OrbitRig"/>: its height above the followed point and its radius.</summary>
public sealed class RigOrbit(float height, float radius)
{
    public float Height { get; set; } = height;
    public float Radius { get; set; } = radius;
}
