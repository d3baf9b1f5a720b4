/*
 * Holds one context's values in an array indexed by slot numbers that are handed out process-wide,
 * so the same slot can hold a different value in each context.
 */
namespace Motoville.Engine.Core;

/// <summary>Storage for <see cref="InstanceStatic{T}"/> values inside one engine context.</summary>
public sealed class InstanceStaticSlots
{
    private static int allocated;
    private object?[] values = new object?[32];

    internal static int Allocate() => Interlocked.Increment(ref allocated) - 1;

    /// <summary>
    /// A slot beyond the array has not been set in this context, so it reads as null.
    /// </summary>
    internal object? Get(int slot) => slot < values.Length ? values[slot] : null;

    internal void Set(int slot, object? value)
    {
        // Grows to double the size or to the slot, whichever is larger: from 32, slot 32 gives 64
        // and slot 100 gives 101.
        if (slot >= values.Length) Array.Resize(ref values, Math.Max(slot + 1, values.Length * 2));
        values[slot] = value;
    }
}
