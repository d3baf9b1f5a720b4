/*
 * Selects whether a texture tiles, as clouds do, or clamps, as particle dots do.
 */
namespace Motoville.Engine.Graphics;

public enum TextureWrap
{
    Repeat,
    Clamp,
}
