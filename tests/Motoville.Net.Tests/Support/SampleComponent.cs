/*
 * Gives tests a networked object whose traffic they can check from plain lists and counters. The
 * constructor registers the variables and the server call by name, then subscribes handlers that
 * write value changes to Changes. Ping sends the call, its registered handler adds to Calls, and
 * the spawn callbacks count in Spawns and Despawns.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Net.Tests.Support;

/// <summary>A networked component with one variable of every supported type and one server call.</summary>
public sealed class SampleComponent : NetworkBehaviour
{
    public readonly NetworkVariable<bool> Flag = new(false);
    public readonly NetworkVariable<int> Count = new(0);
    public readonly NetworkVariable<float> Speed = new(0f);
    public readonly NetworkVariable<Vector3> Direction = new(new Vector3(0, 0, 1));
    public readonly NetworkVariable<Color4> Paint = new(Color4.White);
    public readonly NetworkVariable<FixedString32> PlayerName = new();
    public readonly NetworkVariable<FixedString512> Message = new();

    /// <summary>Shown on remote copies with the pose (as a bike's lean is).</summary>
    public readonly NetworkVariable<float> Lean = new NetworkVariable<float>(0f).FollowsPlayback();

    /// <summary>
    /// One line per change in the order the handlers ran, such as "count 0-&gt;5". Lean has no
    /// handler, so its changes don't appear here.
    /// </summary>
    public readonly List<string> Changes = new();
    /// <summary>
    /// Filled on the peer where the call is handled. Caller comes from the call's context, not from
    /// an argument the sender passes.
    /// </summary>
    public readonly List<(int Index, Vector3 Where, ulong Caller)> Calls = new();
    public int Spawns;
    public int Despawns;

    public SampleComponent()
    {
        RegisterVariable("flag", Flag);
        RegisterVariable("count", Count);
        RegisterVariable("speed", Speed);
        RegisterVariable("direction", Direction);
        RegisterVariable("paint", Paint);
        RegisterVariable("playerName", PlayerName);
        RegisterVariable("message", Message);
        RegisterVariable("lean", Lean);
        // The name and the argument types must match what Ping passes, an int and then a Vector3.
        RegisterServerRpc<int, Vector3>("PingServerRpc", (index, where, call) => Calls.Add((index, where, call.CallerClientId)));

        Flag.OnValueChanged += (p, c) => Changes.Add($"flag {p}->{c}");
        Count.OnValueChanged += (p, c) => Changes.Add($"count {p}->{c}");
        Speed.OnValueChanged += (p, c) => Changes.Add($"speed {p}->{c}");
        Direction.OnValueChanged += (p, c) => Changes.Add($"direction {p}->{c}");
        Paint.OnValueChanged += (p, c) => Changes.Add($"paint {p}->{c}");
        PlayerName.OnValueChanged += (p, c) => Changes.Add($"playerName {p}->{c}");
        Message.OnValueChanged += (p, c) => Changes.Add($"message {p}->{c}");
    }

    public void Ping(int index, Vector3 where) => CallServerRpc("PingServerRpc", index, where);

    protected override void OnNetworkSpawn() => Spawns++;

    protected override void OnNetworkDespawn() => Despawns++;
}
