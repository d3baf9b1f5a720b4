/*
 * Exercises the limits on what a peer may send or write: value rules on variables, a budget for
 * server calls, a rate cap on poses, and the log that condenses refusals. Some tests drive a
 * single class and pass the time in by hand. Others run a cluster, flood the host from a client
 * and wait on the totals in the host manager's Refusals. Input that breaks a limit is dropped and
 * counted under its RefusalKind, while the game log gets only a few lines.
 */
using System.Diagnostics;
using System.Numerics;
using Motoville.Engine.Logging;
using Motoville.Net.Calls;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;
using Motoville.Net.Session;
using Motoville.Net.Tests.Support;
using Motoville.Net.Transport;

namespace Motoville.Net.Tests;

/// <summary>Value rules, call budgets and the refusal log that keeps floods out of the log file.</summary>
public sealed class RefusalTests
{
    /// <summary>Variables with declared rules, on no component: the rules hold wherever a variable lives.</summary>
    public sealed class Ranged
    {
        /// <summary>
        /// The rule methods return the variable, so they chain onto its construction. The starting
        /// value has to satisfy the rule, as a declaration it breaks throws.
        /// </summary>
        public readonly NetworkVariable<float> Angle = new NetworkVariable<float>(10f).InRange(0f, 180f);
        public readonly NetworkVariable<Vector3> Impact = new NetworkVariable<Vector3>(Vector3.UnitZ).WithinBox(10f);
        public readonly NetworkVariable<FixedString32> Label = new NetworkVariable<FixedString32>().PlainText(FixedString32.MaxBytes);
        /// <summary>
        /// Declares no rule, yet the table below expects an infinite component to be refused: the
        /// check for finite values applies without one.
        /// </summary>
        public readonly NetworkVariable<Quaternion> Turn = new(Quaternion.Identity);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a write that breaks a rule, and a check that
    /// the field still has the value Ranged gave it.
    /// </summary>
    public static TheoryData<string, Action<Ranged>, Func<Ranged, bool>> LocalWrites => new()
    {
        { "NaN angle", r => r.Angle.Value = float.NaN, r => r.Angle.Value == 10f },
        { "infinite angle", r => r.Angle.Value = float.PositiveInfinity, r => r.Angle.Value == 10f },
        { "angle past its range", r => r.Angle.Value = 181f, r => r.Angle.Value == 10f },
        { "angle below its range", r => r.Angle.Value = -0.5f, r => r.Angle.Value == 10f },
        { "vector with a NaN", r => r.Impact.Value = new Vector3(0f, float.NaN, 0f), r => r.Impact.Value == Vector3.UnitZ },
        { "vector out of its box", r => r.Impact.Value = new Vector3(0f, 0f, 11f), r => r.Impact.Value == Vector3.UnitZ },
        { "text with control characters", r => r.Label.Value = "a\u001b[2J", r => r.Label.Value.IsEmpty },
        { "rotation with infinity", r => r.Turn.Value = new Quaternion(float.NegativeInfinity, 0f, 0f, 1f), r => r.Turn.Value == Quaternion.Identity },
    };

    [Theory]
    [MemberData(nameof(LocalWrites))]
    public void A_local_write_that_breaks_the_rule_keeps_the_old_value(string what, Action<Ranged> write, Func<Ranged, bool> unchanged)
    {
        var r = new Ranged();
        int changes = 0;
        r.Angle.OnValueChanged += (_, _) => changes++;
        write(r);
        Assert.True(unchanged(r), what);
        // Has to come before the next write, because accepting 180 is a real change and would
        // raise the event.
        Assert.Equal(0, changes);
        r.Angle.Value = 180f; // the ends of the range are inside it
        Assert.Equal(180f, r.Angle.Value);
    }

    [Fact]
    public void A_rule_the_initial_value_breaks_is_refused_when_declared()
    {
        Assert.Throws<ArgumentException>(() => new NetworkVariable<float>(5f).InRange(10f, 20f));
        // Comparisons such as < and >= against NaN are false, so no value can be shown to lie
        // within such a bound.
        Assert.Throws<ArgumentException>(() => new NetworkVariable<float>(0f).InRange(float.NaN, 1f));
    }

    [Fact]
    public void Values_from_the_owner_that_break_the_rules_are_dropped_and_the_rest_of_the_message_applies()
    {
        using var cluster = NetCluster.HostWithClients(2, out var host, out var clients);
        var owner = clients[0];
        var obj = host.Spawn(Templates.ProbeId, owner: owner.Manager.LocalClientId);
        cluster.RunUntil(() => clients.All(c => c.Find(obj.NetworkObjectId) is not null), "spawn");
        var onHost = obj.GameObject.GetComponent<SampleComponent>()!;
        var onOther = clients[1].Copy<SampleComponent>(obj)!;

        // One message: speed NaN, count 7, direction infinite (variables 2, 1, 3 of the probe).
        var w = WirePackets.Packet();
        int start = MessageFraming.Begin(w, MessageType.Variables);
        w.WriteVarUInt(obj.NetworkObjectId);
        w.WriteVarUInt(0);
        // Bits 1, 2 and 3 of the mask announce three values, which follow from the lowest bit up:
        // count as an int, speed as a float, direction as a vector. A value of the wrong type or
        // order would shift everything read after it.
        w.WriteVarUInt(0b1110);
        w.WriteInt(7);
        w.WriteFloat(float.NaN);
        w.WriteVector3(new Vector3(float.PositiveInfinity, 0f, 0f));
        MessageFraming.End(w, start);
        // Sent through the transport directly, because the variable's own setter would refuse the
        // NaN before it left the owner. 50 messages with two bad values each make the 100 refusals
        // awaited below.
        for (int i = 0; i < 50; i++) owner.Transport.Send(owner.Manager.Session!.ServerPeerId, w.AsSpan(), NetChannel.ReliableOrdered);
        owner.Transport.Flush();

        // Count reaching 7 on the other client shows that the host kept the valid value and
        // relayed it, although its neighbours in the message were dropped.
        cluster.RunUntil(() => onOther.Count.Value == 7 && host.Manager.Refusals!.TotalOf(RefusalKind.InvalidValue) >= 100, "the valid part arrives");
        Assert.Equal(0f, onHost.Speed.Value);
        Assert.Equal(new Vector3(0, 0, 1), onHost.Direction.Value);
        Assert.Equal(0f, onOther.Speed.Value);
        Assert.Equal(new Vector3(0, 0, 1), onOther.Direction.Value);
        // 100 refused values from one peer: one line for the kind, the rest counted.
        Assert.Single(host.Context.Log.Recent(), l => l.Text.Contains("must be a finite value", StringComparison.Ordinal));
    }

    [Fact]
    public void A_call_budget_gives_the_burst_then_refills_at_its_rate_per_caller()
    {
        var budget = new CallBudget(new ServerCallLimit(3, 2f));
        long t0 = 1_000_000, second = Stopwatch.Frequency;
        // All four tries carry the same time, so nothing refills between them and only the burst
        // of 3 passes.
        Assert.Equal(new[] { true, true, true, false }, Enumerable.Range(0, 4).Select(_ => budget.TryTake(7, t0)).ToArray());
        Assert.True(budget.TryTake(8, t0)); // another caller has its own
        Assert.False(budget.TryTake(7, t0 + second / 4)); // half a call refilled
        // Half a second at 2 calls a second earns one whole call. The refused try at a quarter
        // second must therefore not have thrown away the half already earned.
        Assert.True(budget.TryTake(7, t0 + second / 2));
        Assert.False(budget.TryTake(7, t0 + second / 2));
        // A long pause refills to the burst, not beyond.
        Assert.Equal(3, Enumerable.Range(0, 10).Count(_ => budget.TryTake(7, t0 + 3600 * second)));
        // A clock that goes backwards refills nothing.
        Assert.False(budget.TryTake(7, t0));
    }

    [Fact]
    public void A_flood_of_server_calls_runs_the_burst_and_refuses_the_rest()
    {
        using var cluster = NetCluster.HostWithClients(1, out var host, out var clients);
        var obj = host.Spawn(Templates.ProbeId, owner: clients[0].Manager.LocalClientId);
        cluster.RunUntil(() => clients[0].Find(obj.NetworkObjectId) is not null, "spawn");
        var copy = clients[0].Copy<SampleComponent>(obj)!;
        clients[0].Do(() => { for (int i = 0; i < 1000; i++) copy.Ping(i, Vector3.One); });
        var server = obj.GameObject.GetComponent<SampleComponent>()!;
        // Calls that ran and calls that were refused are added up, so the wait ends once all 1,000
        // are accounted for, however the two shares fall.
        cluster.RunUntil(() => server.Calls.Count + host.Manager.Refusals!.TotalOf(RefusalKind.CallOverLimit) >= 1000, "the calls arrive");
        // The budget refills while the calls are still arriving, so up to 200 above the burst may
        // run.
        Assert.InRange(server.Calls.Count, ServerCallLimit.Default.Burst, ServerCallLimit.Default.Burst + 200);
        // The calls that pass first must be the first ones sent, in order: refusals begin only
        // when the burst is used up.
        Assert.Equal(Enumerable.Range(0, ServerCallLimit.Default.Burst), server.Calls.Take(ServerCallLimit.Default.Burst).Select(c => c.Index));
    }

    [Fact]
    public void An_owner_flooding_poses_is_relayed_at_twice_the_tick_rate_at_most()
    {
        using var cluster = NetCluster.HostWithClients(2, out var host, out var clients);
        var owner = clients[0];
        var obj = host.Spawn(Templates.ProbeId, owner: owner.Manager.LocalClientId);
        cluster.RunUntil(() => clients.All(c => c.Find(obj.NetworkObjectId) is not null), "spawn");
        // The packet addresses the pose by the component's index on the object, so the index is
        // looked up and not written as a fixed number.
        int transform = obj.Behaviours.ToList().FindIndex(b => b is NetworkTransform);

        var w = WirePackets.Packet();
        for (int i = 1; i <= 2000; i++)
        {
            WirePackets.Stream(w, (ushort)(1000 + i), obj.NetworkObjectId, transform, (ushort)(1000 + i), new Vector3(i * 0.01f, 0, 0), Quaternion.Identity, 0f);
            // Poses are gathered 20 to a packet, so the 2,000 leave in 100 sends. The numbers
            // written with them rise from 1001 to 3000, so no pose repeats an earlier one.
            if (i % 20 != 0) continue;
            owner.Transport.Send(owner.Manager.Session!.ServerPeerId, w.AsSpan(), NetChannel.UnreliableSequenced);
            owner.Transport.Flush();
            w = WirePackets.Packet();
        }
        // With a tick rate of 30, for example, the burst is 60 and at least 2000 - 600 = 1400
        // poses have to be refused.
        int burst = 2 * host.Manager.Session!.TickRate;
        // 2,000 poses sent at once: the burst and a few seconds of refill pass, the rest is dropped.
        cluster.RunUntil(() => host.Manager.Refusals!.TotalOf(RefusalKind.PoseOverRate) >= 2000 - burst * 10, "the flood is cut down");
        Assert.Single(host.Context.Log.Recent(), l => l.Text.Contains("faster than", StringComparison.Ordinal));
    }

    [Fact]
    public void The_refusal_log_writes_a_few_lines_a_minute_whatever_the_flood()
    {
        var log = new GameLog { WriteToConsole = false };
        int lines = 0;
        log.Written += (_, _) => lines++;
        long now = 0;
        // The log reads its time through this lambda, which sees the current value of now.
        // Assigning now in the loop moves the clock, so five minutes pass without waiting.
        var refusals = new RefusalLog(log, () => now);
        var kinds = new[] { RefusalKind.InvalidValue, RefusalKind.MalformedMessage, RefusalKind.NotOwnerCall };

        // Five peers, three kinds, 1,000 refusals a second for five minutes.
        for (int second = 0; second < 300; second++)
        {
            now = second * 1000L;
            // 3 and 5 share no factor, so i % 3 and i % 5 together reach all 15 pairs of kind and
            // peer within every 15 refusals.
            for (int i = 0; i < 1000; i++) refusals.Refuse(kinds[i % 3], (ulong)(i % 5), $"refusal {i}");
        }
        // Forces out what is still held back for a summary, and must run before the lines are
        // counted.
        refusals.Flush(force: true);

        Assert.Equal(300_000, refusals.Total);
        // 0 to 999 holds 334 multiples of 3, so the expected total is 300 * 334 = 100,200.
        Assert.Equal(300L * Enumerable.Range(0, 1000).Count(i => i % 3 == 0), refusals.TotalOf(RefusalKind.InvalidValue));
        // At most one detail line per peer and kind a minute, one summary per kind per interval.
        int details = 5 * 3 * 5;
        // The + 1 allows each kind one more summary than the whole intervals that fit into the
        // five minutes, which leaves room for the forced flush.
        int summaries = 3 * (int)(300_000 / RefusalLog.SummaryIntervalMs + 1);
        // The lower bound, 5 * 3 * 5 = 75, requires that each pair of peer and kind still gets its
        // detail line every minute: the flood must not silence the log altogether.
        Assert.InRange(lines, details, details + summaries);
        Assert.Contains(log.Recent(), l => l.Text.Contains("more invalid values refused", StringComparison.Ordinal));
    }
}
