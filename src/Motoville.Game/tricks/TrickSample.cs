namespace Motoville.Game.Tricks;

/// <summary>The local bike's state for one frame, as the trick detector reads it.</summary>
public struct TrickSample
{
    /// <summary>Seconds since the previous sample.</summary>
    public float Dt;

    /// <summary>Speed along the ground, m/s.</summary>
    public float Speed;

    /// <summary>The controller's wheelie flag (rear wheel down, front up).</summary>
    public bool OnWheelie;

    /// <summary>The controller's air flag.</summary>
    public bool Airborne;

    /// <summary>Whether each wheel has the ground right under it.</summary>
    public bool FrontDown, RearDown;

    /// <summary>Unsigned pitch in degrees and whether the nose is the end that is up.</summary>
    public float Pitch;
    public bool NoseUp;

    /// <summary>Unsigned roll in degrees.</summary>
    public float Roll;

    /// <summary>Pitch rate about the bike's right axis, degrees per second (positive nose down).</summary>
    public float PitchRate;

    /// <summary>Height of the bike's origin above the ground below it; negative when unknown.</summary>
    public float GroundHeight;

    /// <summary>The crash rule's pitch limit in degrees.</summary>
    public float AngleLimit;

    /// <summary>The chosen stunt pose (−1 none), its object's name and how far it has eased in (0…1).</summary>
    public int Pose;
    public string? PoseName;
    public float PoseProgress;

    /// <summary>The burnout is smoking.</summary>
    public bool Burnout;

    /// <summary>The rider is off the bike (crashed).</summary>
    public bool Down;
}
