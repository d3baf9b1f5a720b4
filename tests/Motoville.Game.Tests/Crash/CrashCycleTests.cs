/*
 * Crashes and respawns the rider of the real scene's bike a thousand times through CoreLoopRide
 * and checks that the engine's object count ends where it began, so a ragdoll left behind by any
 * cycle shows up as growth.
 */
using Motoville.Engine.Core;
using Motoville.Game.pedestrians;

namespace Motoville.Game.Tests.Crash;

public class CrashCycleTests
{
    [Fact]
    public void A_thousand_crash_and_respawn_cycles_leave_the_object_count_stable()
    {
        using var ride = new CoreLoopRide();
        // Walkers come and go on their own; keep the spawner still so only the crash cycle can change the count.
        ride.Do(() => { foreach (var spawner in ride.Context.Objects.FindObjectsOfType<passos>()) spawner.GameObject.SetActive(false); });
        ride.Host.RunSeconds(0.5);
        int Count() => ride.Read(() => ride.Context.Objects.All.Count);
        void Cycle()
        {
            ride.Do(() => ride.Crash.dislodged.Value = true);
            ride.Host.Step();
            ride.Do(() => ride.Rider.Respawn());
            ride.Host.Step();
            ride.Host.Step();
        }
        // Ten cycles run before the baseline is taken, so objects created once during the first
        // crashes do not count as growth.
        for (int i = 0; i < 10; i++) Cycle();
        int before = Count();
        for (int i = 0; i < 1000; i++) Cycle();
        Assert.Equal(before, Count());
        Assert.False(ride.Dislodged);
        Assert.Null(ride.Read(() => ride.Crash.instantiatedRagdoll.Alive()));
    }
}
