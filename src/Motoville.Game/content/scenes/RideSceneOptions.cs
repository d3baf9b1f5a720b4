using Motoville.Engine.Core;

namespace Motoville.Game.content.scenes;

/// <summary>How this game instance brings the ride scene up. Tests use an ephemeral port.</summary>
public sealed class RideSceneOptions : EngineSystem
{
    public const string LocalHostAddress = "127.0.0.1";
    public const ushort DefaultLocalHostPort = 27015;

    /// <summary>Port of the local host a solo ride runs on; 0 lets the system pick a free one.</summary>
    public ushort LocalHostPort { get; set; } = DefaultLocalHostPort;

    /// <summary>False rides without any network (a bike that is not networked simulates by itself).</summary>
    public bool UseLocalHost { get; set; } = true;

    public static RideSceneOptions For(EngineContext ctx) => ctx.GetOrAddSystem(() => new RideSceneOptions());
}
