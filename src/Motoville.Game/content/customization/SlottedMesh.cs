using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;

namespace Motoville.Game.content.customization;

/// <summary>
/// Builds a part's mesh in three runs, one per material slot: the primary paint, the secondary paint and the fixed
/// details (vertex-coloured, drawn with a white material). Painted runs are white so the material colour shows as is.
/// </summary>
public sealed class SlottedMesh
{
    public const int PrimarySlot = 0;
    public const int SecondarySlot = 1;
    public const int DetailSlot = 2;

    private readonly MeshBuilder[] runs = [new(), new(), new()];

    public SlottedMesh Primary(Mesh mesh, Matrix4x4 place) { runs[PrimarySlot].Add(mesh, place, Color4.White); return this; }

    public SlottedMesh Secondary(Mesh mesh, Matrix4x4 place) { runs[SecondarySlot].Add(mesh, place, Color4.White); return this; }

    public SlottedMesh Detail(Mesh mesh, Matrix4x4 place, Color4 color) { runs[DetailSlot].Add(mesh, place, color); return this; }

    public Mesh ToMesh(string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < runs.Length; i++)
        {
            if (runs[i].VertexCount > 0) b.Add(runs[i].ToMesh(), Matrix4x4.Identity);
            if (i < runs.Length - 1) b.NextSubMesh();
        }
        return MeshBuilder.Faceted(b.ToMesh(name));
    }
}
