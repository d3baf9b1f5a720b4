namespace Motoville.Engine.Core;

/// <summary>
/// Every ordering slot of the frame in one table, lowest first. Systems (<see cref="EngineSystem.Order"/>) run in
/// <see cref="Systems"/> order at each frame point; after-frame callbacks (<see cref="Behaviour.AfterFrameOrder"/>)
/// in <see cref="AfterFrame"/> order. Equal slots keep the order they were added in.
/// </summary>
public static class FrameOrder
{
    public static class Systems
    {
        /// <summary>Network receive and UI input first: the rest of the frame sees its messages and clicks.</summary>
        public const int Network = -100;
        public const int Ui = -100;

        /// <summary>Systems that declare no slot (settings, bindings, scene options, animation).</summary>
        public const int Default = 0;

        /// <summary>The physics world steps after the systems that set up bodies for the step.</summary>
        public const int Physics = 100;

        /// <summary>Graphics gathers the frame's renderers once poses have settled.</summary>
        public const int Graphics = 500;

        /// <summary>Audio last: the listener follows the camera where the frame left it.</summary>
        public const int Audio = 1000;
    }

    public static class AfterFrame
    {
        /// <summary>Places a point a camera will follow (a thrown ragdoll's centre) before any camera reads it.</summary>
        public const int CameraFocus = -100;

        /// <summary>Chooses what the camera follows, so the camera places itself on this frame's choice.</summary>
        public const int CameraTarget = -10;

        /// <summary>The camera itself (the chase camera); callbacks that declare no slot run here.</summary>
        public const int Camera = 0;

        /// <summary>Look offsets (drag look, ragdoll look) added on top of the camera's own placement.</summary>
        public const int CameraLook = 100;

        /// <summary>Followers that copy a final pose: after the rig, every pose override and the camera.</summary>
        public const int Followers = 1000;
    }
}
