using System.Numerics;
using Motoville.Engine.Physics;

namespace Motoville.Game.bike.setup;

/// <summary>Tyre grip. The controller writes both materials every physics step.</summary>
[Serializable]
public sealed class WheelFrictionSettings
{
    public PhysicsMaterial? fPhysicMaterial;
    public PhysicsMaterial? rPhysicMaterial;

    /// <summary>x static, y dynamic friction of the front; their sum also sets the front sideways grip.</summary>
    public Vector2 fFriction;

    /// <summary>The same for the rear wheel.</summary>
    public Vector2 rFriction;
}
