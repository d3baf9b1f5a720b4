using Motoville.Engine.Core;

namespace Motoville.Net;

/// <summary>Runs the network manager of its instance at the start of every frame, so received changes, notifications
/// and ticks arrive between frames on the main thread.</summary>
internal sealed class NetworkSystem : EngineSystem
{
    public NetworkManager? Manager { get; set; }

    public override int Order => FrameOrder.Systems.Network;

    public override void BetweenFrames()
    {
        var m = Manager;
        if (m is null) return;
        if (m.IsDestroyed) { Manager = null; return; }
        m.NetworkUpdate(Context.Clock.UnscaledDeltaTime);
    }

    public override void Dispose() => Manager?.Shutdown();
}
