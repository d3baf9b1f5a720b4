/*
 * Drives one ride with W and Space held and prints a line of wheelie and crash readings each
 * quarter second; it asserts nothing, so its result is the printed trace.
 */
using Motoville.Engine.Input;
using Xunit.Abstractions;

namespace Motoville.Game.Tests.Crash;

public class ZExplore(ITestOutputHelper output)
{
    [Theory]
    [InlineData(12, 0f)]
    public void Explore(int halfSeconds, float limit)
    {
        using var ride = new CoreLoopRide();
        // A limit of 0 keeps the bike's own angle limit.
        if (limit > 0f) ride.Do(() => ride.Bike.AngleLimit = limit);
        ride.Host.RunSeconds(1);
        ride.Key(KeyCode.W, true);
        ride.Key(KeyCode.Space, true);
        // Two quarter-second steps per half second: 12 gives 24 lines, from t 0.25 to t 6.00.
        for (int i = 0; i < halfSeconds * 2; i++)
        {
            ride.Host.RunSeconds(0.25);
            ride.Do(() => output.WriteLine($"t {i * 0.25 + 0.25:F2} pitch {ride.Crash.wheelieAngle:F1} tol {ride.Bike.TimeOnAngleLimit:F2} v {ride.Bike.currentSpeed:F1} wh {ride.Bike.isOnWheelie} in {ride.Bike.wheelieInput} dis {ride.Crash.dislodged.Value} rag {ride.Crash.instantiatedRagdoll != null} en {ride.Bike.Enabled} acc {ride.Sound.acelerando!.IsPlaying} z {ride.Lean.Transform.LocalPosition.Z:F2} F {ride.Lean.leanFowardAngle.Value:F0}"));
        }
    }
}
