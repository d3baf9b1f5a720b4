namespace Motoville.Engine.Animation.Rigging;

/// <summary>How an <see cref="Aim"/> constraint settles the roll about its aim axis.</summary>
public enum AimUpMode
{
    /// <summary>Shortest swing from the animated aim direction: the animated roll is kept.</summary>
    None,

    /// <summary>The up axis leans as close as it can to <see cref="Aim.WorldUp"/>.</summary>
    WorldUp,

    /// <summary>The up axis leans as close as it can to the up (+Y) of <see cref="Aim.WorldUpObject"/>.</summary>
    ObjectUp,
}
