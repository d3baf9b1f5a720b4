using System.Numerics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>A compiled shader with a window-library material that draws with it.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private Rl.Material material;

    public ShaderProgram(string name, string vertex, string fragment)
    {
        Shader = Rl.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || !Rl.Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException($"The {name} shader did not compile; see the window log for the driver's message.");
        material = Rl.Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        PaletteLocation = Location("bonePalette");
    }

    /// <summary>Where a skinning program takes its bone palette; −1 for the others.</summary>
    public int PaletteLocation { get; }

    public Rl.Shader Shader { get; }
    public Rl.Material Material => material;

    public int Location(string uniform) => Rl.Raylib.GetShaderLocation(Shader, uniform);

    public void SetTexture(Rl.Texture2D texture) => Rl.Raylib.SetMaterialTexture(ref material, Rl.MaterialMapIndex.Albedo, texture);

    public void Set(int location, float value) { if (location >= 0) Rl.Raylib.SetShaderValue(Shader, location, value, Rl.ShaderUniformDataType.Float); }
    public void Set(int location, int value) { if (location >= 0) Rl.Raylib.SetShaderValue(Shader, location, value, Rl.ShaderUniformDataType.Int); }
    public void Set(int location, Vector2 value) { if (location >= 0) Rl.Raylib.SetShaderValue(Shader, location, value, Rl.ShaderUniformDataType.Vec2); }
    public void Set(int location, Vector3 value) { if (location >= 0) Rl.Raylib.SetShaderValue(Shader, location, value, Rl.ShaderUniformDataType.Vec3); }
    public void Set(int location, Vector4 value) { if (location >= 0) Rl.Raylib.SetShaderValue(Shader, location, value, Rl.ShaderUniformDataType.Vec4); }
    public void Set(int location, Matrix4x4 numericsMatrix) { if (location >= 0) Rl.Raylib.SetShaderValueMatrix(Shader, location, ClipMatrices.ForWindow(numericsMatrix)); }

    /// <summary>Sets the first <paramref name="count"/> rows of the bone palette.</summary>
    public unsafe void SetPalette(Vector4[] rows, int count)
    {
        if (PaletteLocation < 0 || count <= 0) return;
        fixed (Vector4* p = rows) Rl.Raylib.SetShaderValueV(Shader, PaletteLocation, p, Rl.ShaderUniformDataType.Vec4, count);
    }

    public void Dispose()
    {
        // Unloading the material frees its shader and any non-default texture in its maps: hand back the
        // default texture first, the texture caches own theirs.
        SetTexture(new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 });
        Rl.Raylib.UnloadMaterial(material);
    }
}
