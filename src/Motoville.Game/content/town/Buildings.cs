/*
 * Assembles a building from coloured boxes merged into one mesh, with a single box collider on the
 * parent object. Add works in the building's own frame, with the ground at height 0 and the front
 * on +Z, and the node's yaw turns the whole. Windows are laid out on a grid derived from the size,
 * and AddWindow places each one on its wall. The random source is drawn from twice per building,
 * for wall colour and then roof box, so adding or reordering draws changes what a given seed
 * produces.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.town;

/// <summary>Low-poly town buildings: painted walls, window rows, a door, a roof edge; one mesh and one collider each.</summary>
public static class Buildings
{
    private static readonly Color4[] Walls =
    [
        Color4.FromBytes(242, 214, 160), Color4.FromBytes(232, 160, 120), Color4.FromBytes(170, 206, 224),
        Color4.FromBytes(236, 236, 226), Color4.FromBytes(200, 224, 170), Color4.FromBytes(246, 190, 190),
        Color4.FromBytes(214, 200, 236),
    ];

    private static readonly Color4 Window = Color4.FromBytes(70, 110, 150);
    private static readonly Color4 Frame = Color4.FromBytes(250, 250, 246);
    private static readonly Color4 Roof = Color4.FromBytes(120, 84, 70);
    private static readonly Color4 Door = Color4.FromBytes(110, 70, 48);

    /// <param name="facing">Yaw of the front (the side with the door), degrees; 0 faces +Z.</param>
    public static GameObject Add(EngineContext ctx, Transform parent, Palette palette, Vector3 basePosition, Vector3 size, float facing, Random random)
    {
        var go = Node(ctx, parent, "Building", basePosition, Rotations.FromEuler(0f, facing, 0f));
        var box = go.AddComponent<BoxCollider>();
        // Raised by half the height because the base position is at ground level. The collider
        // matches the walls only; roof overhang and awning stick out of it.
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;

        var wall = Walls[random.Next(Walls.Length)];
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(size), Place(new Vector3(0f, size.Y * 0.5f, 0f)), wall);
        // Roof: a darker slab with an overhang, and a small box on top.
        b.Add(MeshBuilder.Box(new Vector3(size.X + 0.6f, 0.4f, size.Z + 0.6f)), Place(new Vector3(0f, size.Y + 0.2f, 0f)), Roof);
        // Its centre at 1.1 above the walls puts its underside at 0.4, right on top of the roof
        // slab.
        if (random.Next(2) == 0)
            b.Add(MeshBuilder.Box(new Vector3(2.2f, 1.4f, 2.2f)), Place(new Vector3(size.X * 0.25f, size.Y + 1.1f, -size.Z * 0.2f)), Color4.FromBytes(180, 180, 176));

        // A height of 8 gives 6.5 / 3.2, so 2 floors; the minimum of 1 keeps a window row on very
        // low buildings.
        int floors = Math.Max(1, (int)((size.Y - 1.5f) / 3.2f));
        int columns = Math.Max(1, (int)(size.X / 3.2f));
        for (int f = 0; f < floors; f++)
            for (int c = 0; c < columns; c++)
            {
                // Centres windows in equal columns: a width of 10 gives 3 columns, at -3.33, 0 and
                // 3.33.
                float x = -size.X * 0.5f + (c + 0.5f) * size.X / columns;
                float y = 2.4f + f * 3.2f;
                // Leaves the door's column free on the ground floor. The back wall loses its
                // window there too, as both are added below.
                if (f == 0 && c == columns / 2) continue;
                AddWindow(b, new Vector3(x, y, size.Z * 0.5f), 0f);
                AddWindow(b, new Vector3(x, y, -size.Z * 0.5f), 180f);
            }
        int sideColumns = Math.Max(1, (int)(size.Z / 3.6f));
        for (int f = 0; f < floors; f++)
            for (int c = 0; c < sideColumns; c++)
            {
                float z = -size.Z * 0.5f + (c + 0.5f) * size.Z / sideColumns;
                float y = 2.4f + f * 3.2f;
                AddWindow(b, new Vector3(size.X * 0.5f, y, z), 90f);
                AddWindow(b, new Vector3(-size.X * 0.5f, y, z), -90f);
            }
        // Door and awning on the front.
        float doorX = -size.X * 0.5f + (columns / 2 + 0.5f) * size.X / columns;
        // doorX repeats the window formula for column columns / 2, so it must stay in step with
        // the skip above. With an even count the door sits off centre: 4 columns use index 2.
        b.Add(MeshBuilder.Box(new Vector3(1.4f, 2.3f, 0.12f)), Place(new Vector3(doorX, 1.15f, size.Z * 0.5f + 0.04f)), Door);
        b.Add(MeshBuilder.Box(new Vector3(2.6f, 0.12f, 1.2f)), Place(new Vector3(doorX, 2.7f, size.Z * 0.5f + 0.6f)), Color4.FromBytes(210, 70, 60));

        Visual(ctx, go.Transform, "Look", MeshBuilder.Faceted(b.ToMesh("Building")), palette.VertexLit, Vector3.Zero);
        return go;
    }

    private static void AddWindow(MeshBuilder b, Vector3 wallPoint, float yaw)
    {
        var rot = Rotations.FromEuler(0f, yaw, 0f);
        // The yaw turns +Z into the wall's outward direction, so one routine serves all four
        // sides.
        var outward = Rotations.Rotate(rot, Vector3.UnitZ);
        b.Add(MeshBuilder.Box(new Vector3(1.5f, 1.7f, 0.08f)), Place(wallPoint + outward * 0.03f, rot), Frame);
        // The pane's face ends up 0.10 from the wall and the frame's 0.07, so the pane shows in
        // front without sharing a plane with it.
        b.Add(MeshBuilder.Box(new Vector3(1.2f, 1.4f, 0.08f)), Place(wallPoint + outward * 0.06f, rot), Window);
    }
}
