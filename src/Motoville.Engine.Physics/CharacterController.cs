using System.Numerics;
using Jitter2.Collision.Shapes;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it stops at obstacles and slides along them, climbs steps up to
/// <see cref="StepOffset"/>, will not walk up slopes steeper than <see cref="SlopeLimit"/>, and reports what it touched.
/// Bodies collide with it as with a moving wall; it does not push them. Disabling the component removes its volume
/// (moves then go straight through everything).
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;
    private readonly List<Collider> touched = new();
    private BoxCollider? flatGround;
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private float slopeLimit = 45f;
    private float stepOffset = 0.3f;
    private float skinWidth = 0.02f;

    public Vector3 Center { get => center; set { CheckFinite(value, nameof(Center)); center = value; MarkGeometryDirty(); } }
    public float Radius { get => radius; set { CheckPositive(value, nameof(Radius)); radius = value; MarkGeometryDirty(); } }
    /// <summary>Total height including the caps.</summary>
    public float Height { get => height; set { CheckPositive(value, nameof(Height)); height = value; MarkGeometryDirty(); } }
    /// <summary>Steepest walkable slope, degrees.</summary>
    public float SlopeLimit { get => slopeLimit; set { CheckPositive(value, nameof(SlopeLimit)); slopeLimit = Math.Min(value, 90f); } }
    public float StepOffset { get => stepOffset; set { CheckPositive(value, nameof(StepOffset)); stepOffset = value; } }
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get => skinWidth; set { CheckPositive(value, nameof(SkinWidth)); skinWidth = MathF.Max(1e-4f, value); } }

    /// <summary>Whether the last move ended on the ground.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Velocity of the last move (displacement over the frame time).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Colliders touched during the last move.</summary>
    public IReadOnlyList<Collider> TouchedColliders => touched;

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = center;
        localRotation = Quaternion.Identity;
        float r = MathF.Max(1e-3f, radius);
        return new CapsuleShape(r, MathF.Max(0f, height - 2f * r));
    }

    /// <summary>Moves by <paramref name="motion"/> (world space, metres) and returns which sides touched something.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Conv.IsFinite(motion)) throw new ArgumentOutOfRangeException(nameof(motion), motion, "Motion must be finite.");
        touched.Clear();
        var t = Transform;
        var start = t.Position;
        var world = World;
        if (world is null || !IsActiveAndEnabled)
        {
            t.Position = start + motion;
            CollisionFlags = CollisionFlags.None;
            IsGrounded = false;
            UpdateVelocity(motion);
            return CollisionFlags.None;
        }
        world.EnsureStructure();
        float cosSlope = MathF.Cos(slopeLimit * MathF.PI / 180f);
        // Walk first; only when a side hit stopped us, try again lifted by the step offset.
        var pos = Attempt(world, start + center, motion, cosSlope, false, out var flags, out _, out bool blocked);
        if (blocked && stepOffset > 0f && (motion.X != 0f || motion.Z != 0f))
        {
            int touchedBefore = touched.Count;
            var stepped = Attempt(world, start + center, motion, cosSlope, true, out var steppedFlags, out bool ontoSteep, out _);
            var wanted = new Vector3(motion.X, 0f, motion.Z);
            float plain = Vector3.Dot(pos - (start + center), wanted);
            float lifted = Vector3.Dot(stepped - (start + center), wanted);
            // Keep the step only if it got further and did not put us on something too steep to stand on.
            if (!ontoSteep && lifted > plain + 1e-5f)
            {
                pos = stepped;
                flags = steppedFlags;
            }
            else if (touched.Count > touchedBefore) touched.RemoveRange(touchedBefore, touched.Count - touchedBefore);
        }

        var end = pos - center;
        if (world is not null && Static is { } st)
        {
            t.Position = end;
            st.Body.Position = Conv.J(pos);
            st.LastVersion = t.Version;
        }
        else t.Position = end;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        UpdateVelocity(end - start);
        return flags;
    }

    private Vector3 Attempt(PhysicsWorld world, Vector3 pos, Vector3 motion, float cosSlope, bool allowStep, out CollisionFlags flags, out bool steppedOntoSteep, out bool blocked)
    {
        flags = CollisionFlags.None;
        steppedOntoSteep = false;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        float startY = pos.Y;

        float stepUp = 0f;
        if (allowStep && horizontal.LengthSquared() > 1e-12f && stepOffset > 0f)
        {
            stepUp = FreeDistance(world, pos, Vector3.UnitY, stepOffset);
            pos += Vector3.UnitY * stepUp;
        }
        pos = Slide(world, pos, horizontal, cosSlope, ref flags);
        blocked = (flags & CollisionFlags.Sides) != 0;
        if (vertical > 0f) pos = Slide(world, pos, new Vector3(0f, vertical, 0f), cosSlope, ref flags);

        float down = stepUp + (vertical < 0f ? -vertical : 0f);
        if (down > 0f)
        {
            // Probe from a skin higher and a skin further than the move: resting a skin above the ground counts as
            // touching it, and a capsule that sank slightly into it is lifted back out instead of falling through.
            var probe = pos + Vector3.UnitY * skinWidth;
            if (GroundBelow(world, probe, down + 3f * skinWidth, flags == CollisionFlags.None && !allowStep, out float dist, out var normal, out var other))
            {
                pos = probe - Vector3.UnitY * Math.Min(MathF.Max(0f, dist - skinWidth), down + skinWidth);
                Touch(other);
                // A capsule landing on an edge sees a slanted normal; judge the ground by what lies under its centre.
                bool walkable = normal.Y >= cosSlope - 1e-4f || GroundUnderIsWalkable(world, pos, cosSlope);
                flags |= walkable ? CollisionFlags.Below : CollisionFlags.Sides;
                if (!walkable && stepUp > 0f && pos.Y > startY + 1e-4f) steppedOntoSteep = true;
            }
            else pos -= Vector3.UnitY * down;
        }
        return pos;
    }

    /// <summary>
    /// How far the capsule can drop: a sweep against everything but meshes, and for meshes a ray under the bottom
    /// cap that places the cap on the triangle's plane (sweeping a capsule onto triangles costs ten times more).
    /// </summary>
    private bool GroundBelow(PhysicsWorld world, Vector3 capsuleCenter, float distance, bool mayReuseGround, out float hitDistance, out Vector3 normal, out Collider? other)
    {
        if (mayReuseGround && OnFlatGround(capsuleCenter, distance, out hitDistance))
        {
            normal = Vector3.UnitY;
            other = flatGround;
            return true;
        }
        flatGround = null;
        bool found = FindGround(world, capsuleCenter, distance, out hitDistance, out normal, out other);
        // Remember a level static box stood on, so the next walk across it that touches nothing needs no query.
        if (found && other is BoxCollider box && box.Static is not null && !box.IsTrigger && normal.Y > 0.9999f
            && Vector3.Transform(Vector3.UnitY, box.Transform.Rotation).Y > 0.9999f)
            flatGround = box;
        return found;
    }

    /// <summary>
    /// The drop onto the level top of the static box the capsule stood on last time, while the whole capsule stays
    /// over that top: what the downward sweep would find (nothing can lie between, a side hit would have stopped the
    /// walk first), without querying the world.
    /// </summary>
    private bool OnFlatGround(Vector3 capsuleCenter, float distance, out float hitDistance)
    {
        hitDistance = 0f;
        var box = flatGround;
        if (box is null || box.IsDestroyed || !box.IsActiveAndEnabled || box.Static is null || box.IsTrigger) return false;
        var t = box.Transform;
        var size = box.Size * Vector3.Abs(t.LossyScale);
        var local = Vector3.Transform(capsuleCenter - t.TransformPoint(box.Center), Quaternion.Inverse(t.Rotation));
        float r = MathF.Max(1e-3f, radius);
        if (MathF.Abs(local.X) > size.X * 0.5f - r || MathF.Abs(local.Z) > size.Z * 0.5f - r) return false;
        float bottom = local.Y - MathF.Max(0f, height - 2f * r) * 0.5f - r;
        hitDistance = bottom - size.Y * 0.5f;
        return hitDistance >= -skinWidth && hitDistance <= distance;
    }

    private bool FindGround(PhysicsWorld world, Vector3 capsuleCenter, float distance, out float hitDistance, out Vector3 normal, out Collider? other)
    {
        bool found = world.SweepCharacter(this, capsuleCenter, -Vector3.UnitY, distance, PhysicsWorld.MeshFilter.Skip, out hitDistance, out normal, out other);
        if (!found) hitDistance = float.MaxValue;
        float r = MathF.Max(1e-3f, radius);
        float half = MathF.Max(0f, height - 2f * r) * 0.5f;
        var bottom = capsuleCenter - Vector3.UnitY * half;
        // The cap touches a plane of normal n when its centre is r / n.y above the plane straight below it.
        if (world.RaycastForCharacter(this, bottom, distance + r * 3f, PhysicsWorld.MeshFilter.Only, out var n, out float rayDist, out var mesh) && n.Y > 0.05f)
        {
            float drop = rayDist - r / n.Y;
            if (drop < hitDistance)
            {
                hitDistance = MathF.Max(0f, drop);
                normal = n;
                other = mesh;
                found = drop <= distance;
            }
        }
        return found;
    }

    private bool GroundUnderIsWalkable(PhysicsWorld world, Vector3 capsuleCenter, float cosSlope)
    {
        float reach = 0.5f * MathF.Max(height, 2f * radius) + stepOffset + skinWidth;
        return world.RaycastForCharacter(this, capsuleCenter, reach, out var n) && n.Y >= cosSlope - 1e-4f;
    }

    private void UpdateVelocity(Vector3 displacement)
    {
        float dt = Context.Clock.DeltaTime;
        Velocity = dt > 0f ? displacement / dt : Vector3.Zero;
    }

    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 move, float cosSlope, ref CollisionFlags flags)
    {
        var remaining = move;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!world.SweepCharacter(this, pos, dir, dist + skinWidth, out float hitDist, out var n, out var other))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, hitDist - skinWidth);
            pos += dir * travel;
            Touch(other);
            bool walkable = n.Y >= cosSlope;
            if (walkable) flags |= CollisionFlags.Below;
            else if (n.Y < -0.7f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            remaining = dir * (dist - travel);
            remaining -= n * Vector3.Dot(remaining, n);
            // Too steep to walk: slide sideways but never up it.
            if (!walkable && remaining.Y > 0f && move.Y <= 0f) remaining.Y = 0f;
        }
        return pos;
    }

    private float FreeDistance(PhysicsWorld world, Vector3 pos, Vector3 dir, float distance)
    {
        if (world.SweepCharacter(this, pos, dir, distance + skinWidth, out float hitDist, out _, out var other))
        {
            Touch(other);
            return MathF.Max(0f, hitDist - skinWidth);
        }
        return distance;
    }

    private void Touch(Collider? other)
    {
        if (other is not null && !touched.Contains(other)) touched.Add(other);
    }
}
