namespace Motoville.Engine.Raylib.Rendering;

/// <summary>Uniform locations of the sprite shader (particles, trails, text).</summary>
internal sealed class SpriteLocations(ShaderProgram p)
{
    public readonly int Tint = p.Location("tint");
    public readonly int CameraPos = p.Location("cameraPos");
    public readonly int FogParams = p.Location("fogParams");
    public readonly int FogColor = p.Location("fogColor");
    public readonly int Additive = p.Location("additive");
}
