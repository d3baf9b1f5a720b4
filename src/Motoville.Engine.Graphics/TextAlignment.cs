/*
 * Names the choices for TextMesh.Alignment, which starts at Center although the enum's zero value
 * is Left.
 */
namespace Motoville.Engine.Graphics;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
