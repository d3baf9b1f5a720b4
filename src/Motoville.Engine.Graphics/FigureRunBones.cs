namespace Motoville.Engine.Graphics;

/// <summary>
/// The bones one run of a figure's vertices uses (a helmet follows one bone, a jacket a dozen), and each vertex's
/// place among them, so a draw's bone palette carries only what its vertices read.
/// Built from a <see cref="SkinnedModel"/>'s vertex bones and a run of <see cref="SkinnedModel.VerticesOf"/>.
/// </summary>
public sealed class FigureRunBones
{
    public FigureRunBones(ushort[] vertexBones, int start, int count)
    {
        ArgumentNullException.ThrowIfNull(vertexBones);
        if (start < 0 || count < 0 || start + count > vertexBones.Length)
            throw new ArgumentOutOfRangeException(nameof(count), $"Vertices {start}..{start + count} fall outside the figure's {vertexBones.Length}.");
        Start = start;
        Count = count;
        SlotOfVertex = new ushort[count];
        var slotOfBone = new Dictionary<ushort, ushort>();
        var bones = new List<ushort>();
        for (int i = 0; i < count; i++)
        {
            ushort bone = vertexBones[start + i];
            if (!slotOfBone.TryGetValue(bone, out ushort slot))
            {
                slot = (ushort)bones.Count;
                slotOfBone[bone] = slot;
                bones.Add(bone);
            }
            SlotOfVertex[i] = slot;
        }
        Bones = bones.ToArray();
    }

    /// <summary>The first vertex of the run and how many it has.</summary>
    public int Start { get; }
    public int Count { get; }

    /// <summary>The distinct bones, in the order the vertices first name them.</summary>
    public ushort[] Bones { get; }

    /// <summary>For each vertex of the run, its bone's index in <see cref="Bones"/>.</summary>
    public ushort[] SlotOfVertex { get; }
}
