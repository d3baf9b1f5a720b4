/*
 * Looks up the uniforms by name once, as the object is constructed, so that code setting them can
 * reuse stored integers. The numbers belong to the program given as p, so another program needs
 * its own instance. Each string must match the shader source exactly; the C# compiler can't check
 * that when a uniform is renamed.
 */
namespace Motoville.Engine.Raylib.Rendering;

/// <summary>Uniform locations of the lit mesh shader.</summary>
internal sealed class LitLocations(ShaderProgram p)
{
    public readonly int BaseColor = p.Location("baseColor");
    public readonly int Emission = p.Location("emission");
    public readonly int Surface = p.Location("surface");
    public readonly int UvTransform = p.Location("uvTransform");
    public readonly int SunDir = p.Location("sunDir");
    public readonly int SunColor = p.Location("sunColor");
    public readonly int AmbientSky = p.Location("ambientSky");
    public readonly int AmbientGround = p.Location("ambientGround");
    public readonly int CameraPos = p.Location("cameraPos");
    public readonly int FogParams = p.Location("fogParams");
    public readonly int FogColor = p.Location("fogColor");
    public readonly int ShadowParams = p.Location("shadowParams");
    public readonly int ShadowFade = p.Location("shadowFade");
    public readonly int ShadowMap = p.Location("shadowMap");
    public readonly int LightVP = p.Location("lightVP");
    public readonly int NormalOffset = p.Location("normalOffset");
}
