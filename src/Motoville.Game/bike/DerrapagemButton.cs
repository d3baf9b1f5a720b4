using Motoville.Engine.Core;
using Motoville.Game.common;

namespace Motoville.Game.bike;

/// <summary>The skid button: the riding-button rules, plus the scene's one <see cref="instance"/>.</summary>
public sealed class DerrapagemButton : TouchHoldButton
{
    private static readonly InstanceStatic<DerrapagemButton> Instance = new();

    /// <summary>The scene's skid button; absent before it is created and after it is destroyed.</summary>
    public static DerrapagemButton? instance { get => Instance.Value; set => Instance.Value = value; }

    protected override void OnAwake()
    {
        instance = this;
        base.OnAwake();
    }
}
