using Motoville.Engine.Graphics;

namespace Motoville.Game.online;

/// <summary>A fill range of a room row (fractions of the maximum players, both ends included) and its picture.</summary>
public struct PlayersIndicator
{
    public float min;
    public float max;
    public Texture? img;

    public PlayersIndicator(float min, float max, Texture? img)
    {
        this.min = min;
        this.max = max;
        this.img = img;
    }
}
