namespace Motoville.Engine.Graphics;

public enum CameraClear
{
    /// <summary>The sky of <see cref="RenderSettings.Skybox"/>, or the clear colour when there is none.</summary>
    Sky,
    SolidColor,
}
