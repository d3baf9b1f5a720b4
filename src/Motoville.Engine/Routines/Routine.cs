/*
 * Holds one routine's progress for RoutineScheduler, which drives the enumerator stack and clears
 * the running flag to end it.
 */
using System.Collections;
using Motoville.Engine.Core;

namespace Motoville.Engine.Routines;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Null means ready at the next Tick; ResumeAt is read only for the two timed waits.
    /// </summary>
    internal object? Waiting;
    internal double ResumeAt;
}
