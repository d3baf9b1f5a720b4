using Motoville.Game.common;

namespace Motoville.Game.bike;

/// <summary>
/// One on-screen riding button. While touched its value is <see cref="TouchHoldButton.direction"/> and its key is
/// ignored; otherwise the bound key (or gamepad input) holds it.
/// </summary>
public sealed class butoesdoandroid : TouchHoldButton
{
}
