using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.pedestrians;

namespace Motoville.Game.common;

/// <summary>
/// Lays its object's <see cref="BlobShadow"/> on the ground under a point of the body (a bike's middle, a walker's
/// feet, a thrown rider's hips) with a ray straight down, each frame the quality level draws moving things as blobs.
/// Higher above the ground the blob shrinks and pales; with nothing below within <see cref="reach"/> it is hidden.
/// </summary>
public sealed class GroundShadow : Behaviour
{
    // The ray starts this far above the point, so a body sunk a little into the ground still finds it.
    private const float RayStartAbove = 0.5f;

    /// <summary>What the ground probes see, less the walkers (a walker's own capsule would catch its ray).</summary>
    public const int GroundMask = BikeLayers.ProbeMask & ~(1 << PedestrianLayers.Walker);

    public BlobShadow? blob;

    /// <summary>The body it lies under (its own object when unset).</summary>
    public Transform? source;

    /// <summary>The point it lies under, in the source's own frame.</summary>
    public Vector3 centre;

    /// <summary>Height of that point over the ground at rest: only height above this shrinks the blob.</summary>
    public float restHeight;

    /// <summary>Half-width and half-length on the ground at rest, in metres.</summary>
    public float radius = 0.4f;
    public float length = 0.4f;
    public float strength = 0.6f;

    /// <summary>Metres above the ground at which the blob has faded out.</summary>
    public float reach = 4f;

    /// <summary>After every pose of the frame is final.</summary>
    public override int AfterFrameOrder => FrameOrder.AfterFrame.Followers;

    protected override void OnAfterFrame() => Lay();

    /// <summary>Places or hides the blob for the body's pose now.</summary>
    public void Lay()
    {
        var b = blob;
        if (b is null || b.IsDestroyed) return;
        var from = source is { IsDestroyed: false } s ? s : Transform;
        if (!Context.Graphics().Quality.MovingShadowsAsBlobs || !(reach > 0f))
        {
            b.Hide();
            return;
        }
        var point = from.TransformPoint(centre);
        float ray = RayStartAbove + restHeight + reach;
        if (!Physics.Raycast(point + Vector3.UnitY * RayStartAbove, -Vector3.UnitY, out var hit, ray, GroundMask, QueryTriggerInteraction.Ignore))
        {
            b.Hide();
            return;
        }
        float height = MathF.Max(0f, hit.Distance - RayStartAbove - restHeight);
        float near = MathX.Clamp01(1f - height / reach);
        if (near <= 0f)
        {
            b.Hide();
            return;
        }
        // Shrinks to half its size and fades out with height: a bike in the air still shows where it will land.
        float size = 0.5f + 0.5f * near;
        b.Radius = radius * size;
        b.Length = length * size;
        b.Strength = strength * near;
        b.Place(hit.Point, hit.Normal, from.Forward);
    }

    /// <summary>Adds a blob and its placer to <paramref name="owner"/>: the blob stands in for the shadows of every
    /// renderer on or below the owner.</summary>
    public static GroundShadow Add(GameObject owner, Transform? source, Vector3 centre, float restHeight, float radius, float length, float strength)
    {
        var b = owner.AddComponent<BlobShadow>();
        var g = owner.AddComponent<GroundShadow>();
        g.blob = b;
        g.source = source;
        g.centre = centre;
        g.restHeight = restHeight;
        g.radius = radius;
        g.length = length;
        g.strength = strength;
        b.Hide();
        return g;
    }
}
