using Motoville.Engine.Core;

namespace Motoville.Game.pedestrians;

/// <summary>Puts a ragdoll's bones in the pose of the body it replaces, bone by bone by name.</summary>
public static class RagdollPose
{
    /// <summary>
    /// Copies the local pose of every bone under <paramref name="from"/> onto the bone of the same name under
    /// <paramref name="to"/>; bones only one side has are left as they are.
    /// </summary>
    public static void CopyBones(Transform from, Transform to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var source = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(from, source);
        Apply(to, source, isRoot: true);
    }

    private static void Collect(Transform t, Dictionary<string, Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            into.TryAdd(child.GameObject.Name, child);
            Collect(child, into);
        }
    }

    private static void Apply(Transform t, Dictionary<string, Transform> source, bool isRoot)
    {
        if (!isRoot && source.TryGetValue(t.GameObject.Name, out var match))
        {
            t.LocalPosition = match.LocalPosition;
            t.LocalRotation = match.LocalRotation;
        }
        for (int i = 0; i < t.ChildCount; i++) Apply(t.GetChild(i), source, isRoot: false);
    }
}
