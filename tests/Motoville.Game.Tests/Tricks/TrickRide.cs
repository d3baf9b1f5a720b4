using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Game.Tests.support;
using Motoville.Game.Tricks;

namespace Motoville.Game.Tests.Tricks;

/// <summary>The real ride scene with the real bike, and what its trick counter banked.</summary>
public sealed class TrickRide : IDisposable
{
    /// <summary>A long straight street with nothing in the way.</summary>
    public static readonly Vector3 OpenStreet = new(3f, 0.35f, -110f);

    /// <summary>On the main avenue, 35 m short of the street ramp.</summary>
    public static readonly Vector3 RampRunUp = new(3f, 0.5f, 10f);

    public TrickRide()
    {
        Ride = new RideFixture(jm: 0);
        Counter = Ride.Read(() => TrickCounter.Current) ?? throw new InvalidOperationException("the ride scene has no trick counter");
        Ride.Do(() =>
        {
            Counter.Detector.Finished += t => Finished.Add(t);
            Counter.Combo.Banked += (r, _) => Banked.Add(r);
            Counter.Combo.Lost += v => Lost.Add(v);
        });
    }

    public RideFixture Ride { get; }
    public TrickCounter Counter { get; }
    public List<Trick> Finished { get; } = new();
    public List<ComboResult> Banked { get; } = new();
    public List<int> Lost { get; } = new();

    public long Score => Ride.Read(() => Counter.Combo.Score);
    public bool Dislodged => Ride.Read(() => Ride.Bike.GetComponent<crash.mlkcaido>()!.dislodged.Value);

    public bool RunUntil(Func<bool> condition, double seconds) => Ride.Host.RunUntil(() => Ride.Read(condition), seconds);

    /// <summary>Runs until the running combo has banked (or was lost).</summary>
    public bool WaitForBank(double seconds = 6) => RunUntil(() => Counter.Combo.Running.Count == 0 && !Counter.Detector.InProgress, seconds);

    /// <summary>Starts at <paramref name="at"/> heading +Z, settles, and rides W for 2 s.</summary>
    public void Start(Vector3 at, double throttleSeconds = 2)
    {
        Ride.Place(at, 0f);
        Ride.Host.RunSeconds(1);
        Ride.Key(KeyCode.W, true);
        Ride.Host.RunSeconds(throttleSeconds);
    }

    /// <summary>With W held: Space too until the front lifts, both held <paramref name="seconds"/> more, then nothing.</summary>
    public void Wheelie(double seconds)
    {
        Ride.Key(KeyCode.Space, true);
        Assert.True(RunUntil(() => Ride.Bike.isOnWheelie, 1.5), "the front never lifted");
        Ride.Host.RunSeconds(seconds);
        Ride.Key(KeyCode.W, false);
        Ride.Key(KeyCode.Space, false);
    }

    public void Tap(KeyCode key)
    {
        Ride.Key(key, true);
        Ride.Host.Step();
        Ride.Key(key, false);
        Ride.Host.Step();
    }

    public void Dispose() => Ride.Dispose();
}
