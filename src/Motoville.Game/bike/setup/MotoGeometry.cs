using Motoville.Engine.Core;

namespace Motoville.Game.bike.setup;

/// <summary>The scene objects that make up one bike. Authored per model; never reassigned at run time.</summary>
[Serializable]
public sealed class MotoGeometry
{
    /// <summary>Steerable front assembly (handlebar and fork); the front visual wheel sits under it.</summary>
    public GameObject? handles;

    /// <summary>Visible front wheel; its first child is the spinning mesh.</summary>
    public GameObject? fVisualWheel;

    /// <summary>Visible rear wheel.</summary>
    public GameObject? rVisualWheel;

    /// <summary>Simulated front wheel: rigid body, configurable joint, sphere collider.</summary>
    public GameObject? fPhysicsWheel;

    /// <summary>Simulated rear wheel: the drive torque acts on it; drive pushes are applied at its position.</summary>
    public GameObject? rPhysicsWheel;

    /// <summary>Throttle grip, twisted while the throttle is held.</summary>
    public GameObject? HandleHandRotationObj;

    /// <summary>Optional visible second front wheel (three-wheelers).</summary>
    public GameObject? secondaryFVisualWheel;

    /// <summary>Optional simulated second front wheel.</summary>
    public GameObject? secondaryFPhysicsWheel;

    /// <summary>Second-wheel handling runs only when both optional objects are present.</summary>
    public bool HasSecondaryFrontWheel => secondaryFVisualWheel && secondaryFPhysicsWheel;
}
