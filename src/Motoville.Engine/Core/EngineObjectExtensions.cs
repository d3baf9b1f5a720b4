namespace Motoville.Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>The reference itself while alive, null once destroyed; lets <c>?.</c> respect destruction.</summary>
    public static T? Alive<T>(this T? o) where T : EngineObject => o is null || o.IsDestroyed ? null : o;
}
