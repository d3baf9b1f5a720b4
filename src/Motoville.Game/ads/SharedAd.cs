using Motoville.Engine.Core;

namespace Motoville.Game.ads;

/// <summary>
/// The one loaded ad of a kind and its "loaded" flag, shared by every placement of that kind in this game
/// instance, whichever scene is loaded.
/// </summary>
public sealed class SharedAd<T> where T : class
{
    private static readonly InstanceStatic<SharedAd<T>> Slot = new();

    public T? Ad;
    public bool loaded;

    public static SharedAd<T> Current => Slot.Value ??= new SharedAd<T>();
}
