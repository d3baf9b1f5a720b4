using Motoville.Engine.Core;
using Motoville.Game.cameras;
using Motoville.Game.crash;

namespace Motoville.Game.bike;

/// <summary>
/// Chooses what the chase camera follows: an external character while it is active, the thrown rider while the
/// rider is off the bike, otherwise the root of the authored target.
/// </summary>
public sealed class quantidadefps : Behaviour
{
    public const string RagdollHipsName = "mixamorig:Hips";

    public GameObject? target;
    public GameObject? externalCharacter;
    public filmagens? filmagens;
    public ICrashStatus? motoStatus;

    /// <summary>Before the chase camera, so the camera places itself on this frame's choice.</summary>
    public override int AfterFrameOrder => FrameOrder.AfterFrame.CameraTarget;

    protected override void OnStart()
    {
        filmagens = Context.Objects.FindObjectOfType<filmagens>();
        // The crash of the bike it follows: with several riders in the scene, any other rider's would do the wrong thing.
        motoStatus = target.Alive()?.Transform.Root.GameObject.GetComponent<ICrashStatus>() ?? Context.Objects.FindObjectOfType<ICrashStatus>();
    }

    protected override void OnAfterFrame()
    {
        var camera = filmagens;
        if (camera is null || camera.IsDestroyed) return;
        if (!FollowsThisMachinesRider()) return;
        if (externalCharacter)
        {
            if (externalCharacter!.ActiveInHierarchy) camera.target = externalCharacter.Transform;
            return;
        }
        var crash = motoStatus;
        if (crash is EngineObject eo && eo.IsDestroyed) crash = motoStatus = null;
        if (crash is not null && crash.dislodged && crash.instantiatedRagdoll is { IsDestroyed: false } ragdoll)
        {
            var root = ragdoll.Transform.Root;
            // The ragdoll's camera focus moves with the pelvis but keeps the rider's heading, so the view does not
            // spin with a tumbling body; a ragdoll without one is followed by its hips.
            var focus = root.GameObject.GetComponentInChildren<RagdollCameraFocus>()?.Transform ?? root.Find(RagdollHipsName);
            if (focus is not null) camera.target = focus;
            return;
        }
        if (target is not null && !target.IsDestroyed) camera.target = target.Transform.Root;
    }

    // Only the rider this machine rides moves its camera: another rider's bike never takes it over.
    private bool FollowsThisMachinesRider()
    {
        var bike = target.Alive()?.Transform.Root.GameObject.GetComponent<fisicaandamoto>();
        return bike is null || ReferenceEquals(bike, fisicaandamoto.Owner);
    }
}
