/*
 * Drives the real bike through scripted key presses and prints its state at intervals, for a
 * person to read in the test output. The theory builds a ride, places the bike, lets it settle for
 * a second, then picks a key script by scenario name. Each script alternates key changes with
 * timed runs, and a run steps the host and dumps the bike after each interval. Nothing is
 * asserted, so a scenario fails only when something throws.
 */
using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Game.Tests.support;
using Xunit.Abstractions;

namespace Motoville.Game.Tests.ride;

public class ExploreTests(ITestOutputHelper output)
{
    private void Dump(RideFixture ride, string label)
    {
        ride.Do(() =>
        {
            var b = ride.Bike;
            var fr = b.fWheelRb!; var rr = b.rWheelRb!;
            output.WriteLine($"{label}: pos {b.Transform.Position:F2} pitch {ride.Pitch:F1} yaw {ride.Heading:F1} roll {ride.Roll:F1} v {b.currentSpeed:F2} g {b.currGear}/{b.engineSettings.currentGear} st {b.customSteerAxis:F2} lean {b.customLeanAxis.Value:F2} tl {b.turnLeanAmount:F1} acc {b.customAccelerationAxis:F2} air {b.isAirborne} wh {b.isOnWheelie} rev {b.isReversing} TOL {b.TimeOnAngleLimit:F2} dav {b.deltaAngularVelocity.Value:F1}");
        });
    }

    /// <summary>
    /// Keys keep their state across runs, so a script must release what the next phase should not
    /// hold. Only whole intervals are simulated: 1 s in steps of 0.4 stops at 0.8. The small
    /// tolerance keeps the last step when repeated addition overshoots, as 0.1 added three times
    /// gives slightly more than 0.3.
    /// </summary>
    private void Run(RideFixture ride, string label, double seconds, double every = 0.5)
    {
        for (double t = every; t <= seconds + 1e-6; t += every) { ride.Host.RunSeconds(every); Dump(ride, $"{label} {t:F1}"); }
    }

    [Theory]
    [InlineData("fast", 0)]





    public void Explore(string scenario, int variant)
    {
        using var ride = new RideFixture(jm: 0);
        output.WriteLine(scenario + variant);
        ride.Do(() =>
        {


        });
        ride.Place(new Vector3(3f, 0.35f, -110f), 0f);
        ride.Host.RunSeconds(1);
        switch (scenario)
        {
            case "fast":
                // W stays down to the end, so the turn and the straight after it are both ridden
                // under throttle.
                ride.Key(KeyCode.W, true); Run(ride, "thr", 8, 1); ride.Key(KeyCode.D, true); Run(ride, "right", 2, 0.5); ride.Key(KeyCode.D, false); Run(ride, "straight", 1, 0.5);
                break;
            case "throttle-steer":
                ride.Key(KeyCode.W, true); Run(ride, "thr", 6); ride.Key(KeyCode.D, true); Run(ride, "right", 3); ride.Key(KeyCode.D, false); Run(ride, "straight", 1.5); ride.Key(KeyCode.A, true); Run(ride, "left", 3);
                break;
            case "brake":
                ride.Key(KeyCode.S, true); Run(ride, "brake", 6);
                break;
            case "wheelie":
                ride.Key(KeyCode.W, true); Run(ride, "thr", 2); ride.Key(KeyCode.Space, true); Run(ride, "wh", 1.5, 0.25); ride.Key(KeyCode.Space, false); Run(ride, "hold", 4);
                break;
            case "skid":
                ride.Key(KeyCode.LeftShift, true); ride.Key(KeyCode.D, true); Run(ride, "skid", 3);
                // Read while shift and D are still held, so it shows the trail and smoke during
                // the skid, not after it.
                output.WriteLine($"trail {ride.Read(() => ride.Bike.GetComponent<Motoville.Game.bike.BurnoutController>()!.pontosRastro.Count)} smoke {ride.Read(() => ride.Bike.GetComponent<Motoville.Game.bike.BurnoutController>()!.particleSystems[0].IsPlaying)}");
                break;
            case "ramp":
                ride.Place(new Vector3(3f, 0.35f, -30f), 0f); ride.Host.RunSeconds(0.5);
                ride.Key(KeyCode.W, true); Run(ride, "thr", 7, 0.25);
                break;
        }
        // The list is built inside the read, so the lazy query runs while the ride's context is
        // entered.
        foreach (var line in ride.Read(() => ride.Context.Log.Recent().Select(e => e.Level + " " + e.Text).Take(10).ToList())) output.WriteLine(line);
    }
}
