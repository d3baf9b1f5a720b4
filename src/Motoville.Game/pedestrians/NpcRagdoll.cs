using System.Collections;
using Motoville.Engine.Core;
using Motoville.Engine.Physics;
using Motoville.Engine.Routines;
using Motoville.Engine.Scenes;

namespace Motoville.Game.pedestrians;

/// <summary>
/// Knocks a walker down: when the player's bike (a collider tagged "Player") enters the walker's volume, the walker
/// gives way to a limp ragdoll built from <see cref="NPCRagdoll"/> at its pose. It happens once; each peer knocks down
/// its own walkers.
/// </summary>
public sealed class NpcRagdoll : Behaviour, ITriggerListener
{
    /// <summary>The short pauses of the swap, so the bike is already past the walker's capsule when the body appears.</summary>
    public const float SwapPause = 0.01f;

    public SpawnTemplate? NPCRagdoll;
    public bool Spawned;
    public CharacterController? characterController;

    private readonly WaitSeconds pause = new(SwapPause);

    /// <summary>The ragdoll that replaced the walker, once created.</summary>
    public GameObject? Ragdoll { get; private set; }

    protected override void OnStart() => characterController = GameObject.GetComponent<CharacterController>();

    public void OnTriggerBegin(Collider other)
    {
        if (Spawned || other is null || other.GameObject.Tag != PedestrianTags.Player) return;
        Spawned = true;
        if (NPCRagdoll is null)
        {
            // Without a body to fall there is nothing to swap in: the walker stays on its way.
            Context.Log.Error($"NpcRagdoll em '{GameObject.Name}' sem modelo de ragdoll: o pedestre não cai.");
            return;
        }
        StartRoutine(KnockDown(), nameof(KnockDown));
    }

    public void OnTriggerEnd(Collider other) { }

    private IEnumerator KnockDown()
    {
        var cc = characterController;
        if (cc != null) cc!.Enabled = false;
        yield return pause;

        var ragdoll = Context.Instantiate(NPCRagdoll!, Transform.Position, Transform.Rotation);
        RagdollPose.CopyBones(Transform, ragdoll.Transform);
        Ragdoll = ragdoll;
        yield return pause;

        GameObject.Destroy(GameObject);
    }
}
