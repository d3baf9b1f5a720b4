using Motoville.Engine.Core;
using Motoville.Engine.Graphics;

namespace Motoville.Game.menus;

/// <summary>Turns the sky: its rotation property follows game time at <see cref="speed"/> degrees a second.</summary>
public sealed class MoveSkyx : Behaviour
{
    public float speed = 0.5f;
    public string propertyName = Material.RotationProperty;

    protected override void OnFrame()
    {
        var sky = Context.Graphics().RenderSettings.Skybox;
        sky?.SetFloat(propertyName, (float)(Context.Clock.Time * speed));
    }
}
