using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Animation;

/// <summary>
/// Builds a humanoid bone hierarchy (no meshes) for riders, ragdolls and pedestrians: "mixamorig:Hips" directly under
/// the parent, spine to head, arms, legs and optionally a few finger bones. Proportioned for a 1.75 m adult standing on
/// the parent's origin in the bind pose: +Y up, facing +Z, arms stretched out sideways (the character's left is −X),
/// every bone's local rotation the identity. Knees bend slightly forward and elbows slightly back so IK chains
/// have a bend direction.
/// </summary>
public static class HumanoidSkeleton
{
    public const string Prefix = "mixamorig:";
    public const string Hips = "mixamorig:Hips";
    public const string Spine = "mixamorig:Spine";
    public const string Spine1 = "mixamorig:Spine1";
    public const string Spine2 = "mixamorig:Spine2";
    public const string Neck = "mixamorig:Neck";
    public const string Head = "mixamorig:Head";

    /// <summary>Standing height the offsets below are measured for, in metres.</summary>
    public const float ReferenceHeight = 1.75f;

    // (bone, parent, offset from the parent for a 1.75 m figure); sides are written for the left and mirrored.
    private static readonly (string Bone, string? Parent, Vector3 Offset)[] Core =
    [
        ("Hips", null, new(0f, 0.98f, 0f)),
        ("Spine", "Hips", new(0f, 0.10f, 0.005f)),
        ("Spine1", "Spine", new(0f, 0.12f, 0f)),
        ("Spine2", "Spine1", new(0f, 0.13f, -0.005f)),
        ("Neck", "Spine2", new(0f, 0.15f, 0.01f)),
        ("Head", "Neck", new(0f, 0.10f, 0.01f)),
    ];

    private static readonly (string Bone, string Parent, Vector3 Offset)[] LeftSide =
    [
        ("Shoulder", "Spine2", new(-0.06f, 0.10f, 0f)),
        ("Arm", "Shoulder", new(-0.12f, 0f, 0f)),
        ("ForeArm", "Arm", new(-0.28f, 0f, -0.01f)),
        ("Hand", "ForeArm", new(-0.25f, 0f, 0.01f)),
        ("UpLeg", "Hips", new(-0.09f, -0.06f, 0f)),
        ("Leg", "UpLeg", new(0f, -0.43f, 0.01f)),
        ("Foot", "Leg", new(0f, -0.41f, -0.02f)),
        ("ToeBase", "Foot", new(0f, -0.05f, 0.13f)),
    ];

    private static readonly (string Bone, string Parent, Vector3 Offset)[] LeftFingers =
    [
        ("HandThumb1", "Hand", new(-0.025f, -0.01f, 0.03f)),
        ("HandThumb2", "HandThumb1", new(-0.03f, 0f, 0.02f)),
        ("HandIndex1", "Hand", new(-0.09f, 0f, 0.025f)),
        ("HandIndex2", "HandIndex1", new(-0.04f, 0f, 0f)),
        ("HandMiddle1", "Hand", new(-0.095f, 0f, 0f)),
        ("HandMiddle2", "HandMiddle1", new(-0.045f, 0f, 0f)),
    ];

    /// <summary>
    /// Adds the bones under <paramref name="parent"/> and returns them by full name ("mixamorig:LeftForeArm").
    /// <paramref name="height"/> scales every offset (1.75 m as drawn); <paramref name="fingers"/> adds thumb, index and
    /// middle finger bones (two each) to both hands. 22 bones without fingers, 34 with.
    /// </summary>
    public static Dictionary<string, Transform> Build(GameObject parent, float height = ReferenceHeight, bool fingers = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!(height > 0.1f) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(height), height, "Height must be a finite length above 0.1 m.");
        float scale = height / ReferenceHeight;
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var ctx = parent.Context;

        foreach (var (bone, par, offset) in Core)
            Add(bone, par is null ? parent.Transform : bones[Prefix + par], offset);
        foreach (var side in new[] { "Left", "Right" })
        {
            float mirror = side == "Left" ? 1f : -1f;
            AddSide(LeftSide, side, mirror);
            if (fingers) AddSide(LeftFingers, side, mirror);
        }
        return bones;

        void AddSide((string Bone, string Parent, Vector3 Offset)[] table, string side, float mirror)
        {
            foreach (var (bone, par, offset) in table)
            {
                var parentName = par.StartsWith("Spine", StringComparison.Ordinal) || par == "Hips" ? Prefix + par : Prefix + side + par;
                Add(side + bone, bones[parentName], offset with { X = offset.X * mirror });
            }
        }

        void Add(string bone, Transform under, Vector3 offset)
        {
            var go = new GameObject(ctx, Prefix + bone);
            go.Transform.SetParent(under, false);
            go.Transform.LocalPosition = offset * scale;
            go.Transform.LocalRotation = Quaternion.Identity;
            bones.Add(go.Name, go.Transform);
        }
    }

    /// <summary>The path of <paramref name="bone"/> below <paramref name="root"/>, for clip tracks: "mixamorig:Hips/mixamorig:Spine".</summary>
    public static string PathOf(Transform bone, Transform root)
    {
        if (!bone.IsChildOf(root) || ReferenceEquals(bone, root)) throw new ArgumentException($"'{bone.GameObject.Name}' is not below '{root.GameObject.Name}'.", nameof(bone));
        var parts = new List<string>();
        for (var x = bone; !ReferenceEquals(x, root); x = x.Parent!) parts.Add(x.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
