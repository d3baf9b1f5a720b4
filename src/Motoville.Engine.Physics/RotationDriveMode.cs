namespace Motoville.Engine.Physics;

/// <summary>Which angular drive pulls a joint toward its target rotation.</summary>
public enum RotationDriveMode
{
    /// <summary>The angular X drive turns about the joint's axis (the YZ drive is not simulated).</summary>
    XAndYZ,
    /// <summary>The slerp drive turns about whatever axis reaches the target fastest.</summary>
    Slerp,
}
