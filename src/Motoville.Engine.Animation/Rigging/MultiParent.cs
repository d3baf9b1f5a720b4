using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Animation.Rigging;

/// <summary>
/// Makes <see cref="ConstrainedObject"/> move as if it were a child of each source at once, mixed by the sources'
/// weights. Each source keeps the offset it had from the constrained object in the bind pose: the pose when
/// <see cref="Setup"/> or <see cref="RecordOffsets"/> is called, or, for sources added to <see cref="Sources"/>
/// directly, when the constraint starts (before the first animation pass); a source added after that takes its
/// offset the first time it is solved.
/// </summary>
public sealed class MultiParent : RigConstraint
{
    private readonly List<ConstraintSource> sources = new();
    private Vector3[] offsetPositions = [];
    private Quaternion[] offsetRotations = [];
    private Transform?[] offsetOf = [];

    public Transform? ConstrainedObject { get; set; }

    /// <summary>Weighted sources; the list may be edited (offsets of new entries are taken when first solved).</summary>
    public List<ConstraintSource> Sources => sources;

    /// <summary>Follow the sources' positions (on by default).</summary>
    public bool ConstrainPosition { get; set; } = true;

    /// <summary>Follow the sources' rotations (on by default).</summary>
    public bool ConstrainRotation { get; set; } = true;

    /// <summary>Keep each source's bind-pose offset (on by default); off snaps the object onto the sources.</summary>
    public bool MaintainOffset { get; set; } = true;

    public MultiParent Setup(Transform constrained, params Transform[] sourceTransforms)
    {
        ConstrainedObject = constrained;
        sources.Clear();
        foreach (var s in sourceTransforms) sources.Add(new ConstraintSource(s));
        ResetWarning();
        RecordOffsets();
        return this;
    }

    /// <summary>Takes every source's offset from the constrained object as they stand now.</summary>
    public void RecordOffsets()
    {
        Grow();
        for (int i = 0; i < sources.Count; i++) Record(i);
    }

    // Sources given before start without Setup take their offsets from the pose the object was built with.
    protected override void OnStart()
    {
        Grow();
        for (int i = 0; i < sources.Count; i++)
            if (!ReferenceEquals(offsetOf[i], sources[i].Transform)) Record(i);
    }

    protected internal override void Solve(float weight)
    {
        var obj = ConstrainedObject;
        if (obj == null) { WarnOnce("no constrained object; skipped."); return; }
        if (sources.Count > offsetOf.Length) Grow();

        Vector3 pos = Vector3.Zero;
        Quaternion rot = default;
        float total = 0f;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var src = s.Transform;
            if (src == null || s.Weight <= 0f) continue;
            if (!ReferenceEquals(offsetOf[i], src)) Record(i);
            var srcRot = src!.Rotation;
            var p = src.Position + Vector3.Transform(MaintainOffset ? offsetPositions[i] : Vector3.Zero, srcRot);
            var q = srcRot * (MaintainOffset ? offsetRotations[i] : Quaternion.Identity);
            if (total > 0f && Quaternion.Dot(rot, q) < 0f) q = -q;
            pos += p * s.Weight;
            rot += q * s.Weight;
            total += s.Weight;
        }
        if (total <= 0f) return;

        if (ConstrainPosition) obj.Position = Vector3.Lerp(obj.Position, pos / total, weight);
        if (ConstrainRotation) obj.Rotation = QuaternionMath.Slerp(obj.Rotation, QuaternionMath.Normalize(rot), weight);
    }

    private void Grow()
    {
        if (offsetOf.Length >= sources.Count) return;
        int n = Math.Max(sources.Count, 4);
        Array.Resize(ref offsetPositions, n);
        Array.Resize(ref offsetRotations, n);
        Array.Resize(ref offsetOf, n);
    }

    private void Record(int i)
    {
        var src = sources[i].Transform;
        var obj = ConstrainedObject;
        offsetOf[i] = src;
        if (src == null || obj == null)
        {
            offsetPositions[i] = Vector3.Zero;
            offsetRotations[i] = Quaternion.Identity;
            offsetOf[i] = null;
            return;
        }
        var inv = Quaternion.Inverse(src!.Rotation);
        offsetPositions[i] = Vector3.Transform(obj!.Position - src.Position, inv);
        offsetRotations[i] = Quaternion.Normalize(inv * obj.Rotation);
    }
}
