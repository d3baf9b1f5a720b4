namespace Motoville.Engine.Graphics;

public enum TrailAlignment
{
    /// <summary>The strip lies flat, its width across the horizontal plane (tyre marks on the ground).</summary>
    Ground,
    /// <summary>The strip turns its face to the camera (a ribbon in the air).</summary>
    View,
}
