namespace Motoville.Engine.Raylib.Host;

/// <summary>What one window frame spent its time on, for the run report's frame breakdown.</summary>
internal struct FrameRecord
{
    /// <summary>The game's update, physics steps included.</summary>
    public float UpdateMs;
    /// <summary>Handing the frame to the driver (the drawers' calls).</summary>
    public float DrawMs;
    /// <summary>The buffer swap: where a software renderer finishes drawing what it was handed.</summary>
    public float SwapMs;
    /// <summary>The whole frame's work, without the wait for the next frame.</summary>
    public float WorkMs;
    /// <summary>The whole frame, the wait included.</summary>
    public float FrameMs;
    public float RenderScale;
    public short PhysicsSteps;
    public byte Gen0, Gen1, Gen2;
    /// <summary>The first start's quality measurement was still running.</summary>
    public bool Choosing;
}
