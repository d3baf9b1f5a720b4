/*
 * Resolves the sky program's uniform names once, at construction, so later uploads pass stored
 * integers to ShaderProgram.Set, which skips a name the driver reported as −1.
 */
namespace Motoville.Engine.Raylib.Rendering;

/// <summary>Uniform locations of the sky shader.</summary>
internal sealed class SkyLocations(ShaderProgram p)
{
    public readonly int TopColor = p.Location("topColor");
    public readonly int HorizonColor = p.Location("horizonColor");
    public readonly int GroundColor = p.Location("groundColor");
    public readonly int SunDir = p.Location("sunDir");
    public readonly int SunColor = p.Location("sunColor");
    public readonly int Params = p.Location("skyParams");
    public readonly int Rotation = p.Location("skyRotation");
}
