using Motoville.Engine.Graphics;

namespace Motoville.Game.online;

/// <summary>A fill range of a room row (fractions of the maximum players, both ends included) and its picture.</summary>
public struct PlayersIndicator
{
    /// <summary>Lowest fill (fraction of the maximum players) this picture stands for.</summary>
    public float min;
    /// <summary>Highest fill this picture stands for.</summary>
    public float max;
    /// <summary>The picture shown on the room row.</summary>
    public Texture? img;

    public PlayersIndicator(float min, float max, Texture? img)
    {
        this.min = min;
        this.max = max;
        this.img = img;
    }
}
