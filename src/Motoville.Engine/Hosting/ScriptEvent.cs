namespace Motoville.Engine.Hosting;

/// <summary>One line of an input script: at <see cref="Time"/> seconds, do <see cref="Verb"/> with its arguments.</summary>
public sealed record ScriptEvent(double Time, string Verb, string[] Args, int Line);
