/*
 * Gives stunt tests a small scene whose every part they can reach. The constructor builds it
 * inside World.Do and steps one frame; after that a test picks a pose with Select, advances with
 * Run and looks at the outcome through Read. Target, Marker and Rig lead from a pose to the
 * objects of its only member.
 */
using System.Numerics;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;
using Motoville.Game.rider.stunts;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Stunts;

/// <summary>
/// A bare bike body off the network with a stunt selector and two poses, each moving one target (parented under a
/// "Bar" child) onto its own marker, with a two-bone constraint to blend.
/// </summary>
public sealed class HandBuiltStunts : IDisposable
{
    /// <summary>
    /// Local to Bar, not to the world. Bar sits at (0, 0.5, 0.5) on the body, so a target starts at
    /// (0.3, 1.5, 1) as seen from the body.
    /// </summary>
    public static readonly Vector3 TargetStart = new(0.3f, 1f, 0.5f);

    /// <summary>
    /// The driver goes to both poses, but markerA and touchGround affect only A; B keeps its fixed
    /// marker and never touches the ground.
    /// </summary>
    public HandBuiltStunts(AttachedValue driver = AttachedValue.Nothing, Vector3? markerA = null, bool touchGround = false)
    {
        World = new BareWorld();
        World.Do(() =>
        {
            Body = new GameObject("Bike");
            Bar = new GameObject("Bar");
            Bar.Transform.SetParent(Body.Transform, false);
            Bar.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.5f);
            Selector = Body.AddComponent<fazacrobacias>();
            A = MakePose("A", markerA ?? new Vector3(1f, 2f, 0f), driver, touchGround);
            B = MakePose("B", new Vector3(-1f, 2f, 0f), driver, false);
            // The order fixes the indexes that Select takes: 0 is A and 1 is B.
            Selector.manobras = [A, B];
        });
        World.Host.Step();
    }

    public BareWorld World { get; }
    public GameObject Body { get; private set; } = null!;
    public GameObject Bar { get; private set; } = null!;
    public fazacrobacias Selector { get; private set; } = null!;
    public Manobra A { get; private set; } = null!;
    public Manobra B { get; private set; } = null!;

    /// <summary>
    /// MakePose gives each pose exactly one member, so index 0 exists and is the only one to look
    /// at.
    /// </summary>
    public GameObject Target(Manobra pose) => pose.members[0].objectToMove!;
    public Transform Marker(Manobra pose) => pose.members[0].moveTo!;
    public TwoBoneIK Rig(Manobra pose) => pose.members[0].objectRig!;

    /// <summary>
    /// Only sets the value; frames have to run before a test can expect the pose to have moved.
    /// </summary>
    public void Select(int index) => World.Do(() => Selector.active.Value = index);

    public void Run(int frames) => World.Host.RunFrames(frames);

    public T Read<T>(Func<T> f) => World.Do(f);

    private Manobra MakePose(string name, Vector3 marker, AttachedValue driver, bool touchGround)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Body.Transform, false);
        var pose = go.AddComponent<Manobra>();
        // The range of 20 to 60 is set for each driver, including Nothing, so tests with different
        // drivers share the same limits.
        pose.valueAttached = new ValueConfig { value = driver, start = 20f, end = 60f, isValueDependant = true };
        var target = new GameObject(name + "Target");
        target.Transform.SetParent(Bar.Transform, false);
        target.Transform.LocalPosition = TargetStart;
        var markerObject = new GameObject(name + "Marker");
        // The marker hangs under the pose and the target under Bar, so moving Bar carries the
        // target along but leaves the marker where it is.
        markerObject.Transform.SetParent(go.Transform, false);
        markerObject.Transform.LocalPosition = marker;
        var rigObject = new GameObject(name + "IK");
        var hand = new GameObject(name + "Hand").AddComponent<tovikcontrole>();
        pose.members.Add(new MemberConfig
        {
            objectToMove = target,
            moveTo = markerObject.Transform,
            objectRig = rigObject.AddComponent<TwoBoneIK>(),
            hand = hand,
            distanceFromGround = 0.05f,
            willTouchGround = touchGround,
            willLeaveParent = true,
        });
        return pose;
    }

    public void Dispose() => World.Dispose();
}
