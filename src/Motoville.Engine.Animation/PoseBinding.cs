using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Animation;

/// <summary>
/// The bones one animator drives, resolved once: every bone any clip of the graph animates becomes a channel
/// (rotation and position separately) with its bind value, and every track of every clip maps to its channel.
/// Sampling then works on flat arrays and never searches or allocates.
/// </summary>
internal sealed class PoseBinding
{
    public Transform[] RotationBones = [];
    public Quaternion[] BindRotations = [];
    public Transform[] PositionBones = [];
    public Vector3[] BindPositions = [];

    // Per clip of the graph (same index as AnimationGraph.Clips): channel of each track, −1 when the bone is missing.
    public int[][] RotationChannels = [];
    public int[][] PositionChannels = [];

    public List<string> Missing { get; } = new();

    public static PoseBinding Build(Transform root, AnimationGraph graph)
    {
        var b = new PoseBinding();
        var rotBones = new List<Transform>();
        var posBones = new List<Transform>();
        var rotIndex = new Dictionary<Transform, int>();
        var posIndex = new Dictionary<Transform, int>();
        var resolved = new Dictionary<string, Transform?>(StringComparer.Ordinal);
        var clips = graph.Clips;
        b.RotationChannels = new int[clips.Count][];
        b.PositionChannels = new int[clips.Count][];
        for (int c = 0; c < clips.Count; c++)
        {
            var clip = clips[c];
            var rc = new int[clip.RotationTracks.Count];
            for (int i = 0; i < rc.Length; i++)
                rc[i] = Channel(clip.RotationTracks[i].BonePath, rotBones, rotIndex);
            var pc = new int[clip.PositionTracks.Count];
            for (int i = 0; i < pc.Length; i++)
                pc[i] = Channel(clip.PositionTracks[i].BonePath, posBones, posIndex);
            b.RotationChannels[c] = rc;
            b.PositionChannels[c] = pc;

            int Channel(string path, List<Transform> bones, Dictionary<Transform, int> index)
            {
                if (!resolved.TryGetValue(path, out var bone))
                {
                    bone = Resolve(root, path);
                    resolved[path] = bone;
                    if (bone is null) b.Missing.Add($"{clip.Name}:{path}");
                }
                if (bone is null) return -1;
                if (!index.TryGetValue(bone, out int ch))
                {
                    ch = bones.Count;
                    bones.Add(bone);
                    index[bone] = ch;
                }
                return ch;
            }
        }
        b.RotationBones = rotBones.ToArray();
        b.PositionBones = posBones.ToArray();
        b.BindRotations = rotBones.Select(t => t.LocalRotation).ToArray();
        b.BindPositions = posBones.Select(t => t.LocalPosition).ToArray();
        return b;
    }

    /// <summary>
    /// A path with '/' is followed child by child from the animated object; a bare name is a direct child or, failing
    /// that, the first descendant of that name (depth first, children in order); an empty path is the object itself.
    /// </summary>
    public static Transform? Resolve(Transform root, string path)
    {
        if (path.Length == 0) return root;
        if (path.Contains('/')) return root.Find(path);
        return root.Find(path) ?? FindDescendant(root, path);
    }

    private static Transform? FindDescendant(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            var found = FindDescendant(c, name);
            if (found is not null) return found;
        }
        return null;
    }
}
