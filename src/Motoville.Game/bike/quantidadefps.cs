using Motoville.Engine.Core;
using Motoville.Game.cameras;

namespace Motoville.Game.bike;

/// <summary>
/// Chooses what the chase camera follows: an external character while it is active, the thrown rider's hips while
/// the rider is off the bike, otherwise the root of the authored target.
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
        motoStatus = Context.Objects.FindObjectOfType<ICrashStatus>();
    }

    protected override void OnAfterFrame()
    {
        var camera = filmagens;
        if (camera is null || camera.IsDestroyed) return;
        if (externalCharacter)
        {
            if (externalCharacter!.ActiveInHierarchy) camera.target = externalCharacter.Transform;
            return;
        }
        var crash = motoStatus;
        if (crash is EngineObject eo && eo.IsDestroyed) crash = motoStatus = null;
        if (crash is not null && crash.dislodged && crash.instantiatedRagdoll is { IsDestroyed: false } ragdoll)
        {
            var hips = ragdoll.Transform.Root.Find(RagdollHipsName);
            if (hips is not null) camera.target = hips;
            return;
        }
        if (target is not null && !target.IsDestroyed) camera.target = target.Transform.Root;
    }
}
