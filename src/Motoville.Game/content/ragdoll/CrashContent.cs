using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.crash;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.ragdoll;

/// <summary>The crash component of a bike template, its tuning and the colliders the fallen bike lies on.</summary>
public static class CrashContent
{
    public const string FallenCollidersName = "FallenColliders";

    /// <summary>Crash tuning of one bike model.</summary>
    public sealed record Tuning
    {
        /// <summary>Change of speed in one frame that counts as a knock rather than a crash, m/s.</summary>
        public float ImpactThreshold { get; init; } = 4f;

        /// <summary>Turn rate that counts as a violent spin rather than a crash, degrees per second.</summary>
        public float AngularThreshold { get; init; } = 720f;

        public float AngleLimit { get; init; } = 87f;

        /// <summary>Speed along the bike above which a head-on knock throws the rider off, m/s.</summary>
        public float KnockSpeed { get; init; } = 8f;

        /// <summary>Longest stay beyond 76° of pitch before the rider is thrown, seconds.</summary>
        public float MaxTempoAngleLimit { get; init; } = 4.5f;

        public static Tuning Default { get; } = new();
    }

    /// <summary>
    /// Adds <see cref="mlkcaido"/> to the bike body <paramref name="bikeRoot"/> with the rider ragdoll and, unless
    /// the bike brings its own, box colliders along both flanks for the bike to lie on once the rider is off.
    /// </summary>
    public static mlkcaido Configure(GameObject bikeRoot, Tuning? tuning = null, GameObject? fallenColliders = null, float wheelbase = 1.42f)
    {
        ArgumentNullException.ThrowIfNull(bikeRoot);
        tuning ??= Tuning.Default;
        var crash = bikeRoot.AddComponent<mlkcaido>();
        crash.impactThreshold = tuning.ImpactThreshold;
        crash.angularThreshold = tuning.AngularThreshold;
        crash.AngleLimit = tuning.AngleLimit;
        crash.knockSpeed = tuning.KnockSpeed;
        crash.maxTempoAngleLimit = tuning.MaxTempoAngleLimit;
        crash.ragdollTemplate = RagdollContent.Template;
        crash.inactiveColliders = fallenColliders ?? FallenColliders(bikeRoot, wheelbase);
        crash.inactiveColliders.SetActive(false);
        return crash;
    }

    // Flank boxes and a keel: the wheels' spheres are off while crashed, so the bike rests on these. The keel is as
    // narrow as the tyres, so the riderless bike cannot stand on it and goes down onto a flank.
    private static GameObject FallenColliders(GameObject bikeRoot, float wheelbase)
    {
        var ctx = bikeRoot.Context;
        var holder = Node(ctx, bikeRoot.Transform, FallenCollidersName, Vector3.Zero);
        holder.Layer = BikeLayers.Bike;
        float length = wheelbase + 0.55f;
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            // Up at the height of the pegs and the bar, so they catch the bike once it is down rather than prop it up.
            var flank = Node(ctx, holder.Transform, x < 0f ? "LeftFlank" : "RightFlank", new Vector3(x, 0.45f, 0f));
            var box = flank.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.12f, 0.6f, length);
            box.Material = new PhysicsMaterial("FallenBike") { StaticFriction = 0.8f, DynamicFriction = 0.6f };
        }
        var under = Node(ctx, holder.Transform, "Underside", new Vector3(0f, -0.2f, 0f));
        var keel = under.AddComponent<BoxCollider>();
        keel.Size = new Vector3(0.1f, 0.15f, length);
        keel.Material = new PhysicsMaterial("FallenBikeKeel") { StaticFriction = 0.8f, DynamicFriction = 0.6f };
        SetLayerRecursively(holder, BikeLayers.Bike);
        return holder;
    }
}
