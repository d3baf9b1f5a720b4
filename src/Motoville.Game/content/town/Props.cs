/*
 * Builds street props in code: each method makes a node under the given parent, gathers coloured
 * shapes in one MeshBuilder and hands the faceted result to Visual as a single mesh. Solid props
 * also get box or capsule colliders. Shapes are laid out in the node's own space with the prop's
 * foot at y = 0, so the node's position and yaw move colliders and mesh together. The two are
 * sized by separate statements, so a new dimension has to be applied to both. No state is kept
 * between calls.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.town;

/// <summary>Street furniture and riding features: trees, lamps, cones, walls and ramps.</summary>
public static class Props
{
    /// <summary>
    /// Draws three values from random, in the order height, leaf tint, crown size. The town shares
    /// one generator among its blocks, so a draw more or less here changes everything generated
    /// after this tree. Only the trunk gets a collider.
    /// </summary>
    public static void Tree(EngineContext ctx, Transform parent, Palette palette, Vector3 position, Random random)
    {
        var go = Node(ctx, parent, "Tree", position);
        float h = 2.2f + (float)random.NextDouble() * 1.2f;
        var trunk = go.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.18f;
        trunk.Height = h;
        trunk.Center = new Vector3(0f, h * 0.5f, 0f);
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.16f, h, 7), Place(new Vector3(0f, h * 0.5f, 0f)), Palette.Trunk);
        var leaf = Color4.Lerp(Palette.Foliage, Palette.Grass, (float)random.NextDouble() * 0.6f);
        float crown = 1.3f + (float)random.NextDouble() * 0.5f;
        // The crown's centre is 0.6 of its radius above the trunk's top, so the leaves swallow the
        // end of the trunk: with h = 3 and crown = 1.5 the centre is at 3.9 and the lowest point
        // at 2.4.
        b.Add(MeshBuilder.Sphere(crown, 8, 6), Place(new Vector3(0f, h + crown * 0.6f, 0f)), leaf);
        b.Add(MeshBuilder.Sphere(crown * 0.7f, 7, 5), Place(new Vector3(0.5f, h + crown * 1.3f, 0.2f)), leaf);
        Visual(ctx, go.Transform, "Look", MeshBuilder.Faceted(b.ToMesh("Tree")), palette.VertexLit, Vector3.Zero);
    }

    public static void Lamp(EngineContext ctx, Transform parent, Palette palette, Vector3 position, float yaw)
    {
        var go = Node(ctx, parent, "Lamp", position, Rotations.FromEuler(0f, yaw, 0f));
        var pole = go.AddComponent<CapsuleCollider>();
        pole.Radius = 0.08f;
        pole.Height = 5f;
        pole.Center = new Vector3(0f, 2.5f, 0f);
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.07f, 5f, 6), Place(new Vector3(0f, 2.5f, 0f)), Palette.DarkMetal);
        // Spans z = -0.05 to 1.35, starting inside the pole and reaching out along local +Z to
        // carry the head, so yaw decides which way the lamp leans. Only the pole has a collider.
        b.Add(MeshBuilder.Box(new Vector3(0.1f, 0.1f, 1.4f)), Place(new Vector3(0f, 4.95f, 0.65f)), Palette.DarkMetal);
        b.Add(MeshBuilder.Box(new Vector3(0.4f, 0.15f, 0.6f)), Place(new Vector3(0f, 4.85f, 1.3f)), Color4.FromBytes(250, 240, 200));
        Visual(ctx, go.Transform, "Look", MeshBuilder.Faceted(b.ToMesh("Lamp")), palette.VertexLit, Vector3.Zero);
    }

    /// <summary>
    /// Adds no collider, so the cone is scenery that does not stop a bike.
    /// </summary>
    public static void Cone(EngineContext ctx, Transform parent, Vector3 position)
    {
        var go = Node(ctx, parent, "Cone", position);
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cone(0.22f, 0.6f, 10), Place(new Vector3(0f, 0.3f, 0f)), Color4.FromBytes(250, 110, 30));
        // The cone is only about 0.1 in radius at this height, so the 0.15 band stands out around
        // it.
        b.Add(MeshBuilder.Cylinder(0.15f, 0.08f, 10), Place(new Vector3(0f, 0.32f, 0f)), Color4.White);
        b.Add(MeshBuilder.Box(new Vector3(0.5f, 0.04f, 0.5f)), Place(new Vector3(0f, 0.02f, 0f)), Color4.FromBytes(40, 40, 40));
        Visual(ctx, go.Transform, "Look", MeshBuilder.Faceted(b.ToMesh("Cone")), Palette.Shared.VertexLit, Vector3.Zero);
    }

    /// <summary>A straight wall, <paramref name="length"/> long along its local X, standing on its base.</summary>
    public static void Wall(EngineContext ctx, Transform parent, Palette palette, string name, Vector3 position, float yaw, float length, float height)
    {
        var go = Node(ctx, parent, name, position, Rotations.FromEuler(0f, yaw, 0f));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(length, height, 0.6f);
        box.Center = new Vector3(0f, height * 0.5f, 0f);
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(length, height, 0.6f)), Place(new Vector3(0f, height * 0.5f, 0f)), Color4.FromBytes(214, 196, 170));
        b.Add(MeshBuilder.Box(new Vector3(length + 0.1f, 0.18f, 0.75f)), Place(new Vector3(0f, height + 0.09f, 0f)), Color4.FromBytes(186, 170, 150));
        // Pillars stand 8 apart, starting 4 in from the left end: a wall of length 14 gets them at
        // x = -3 and 5. They are deeper and taller than the wall, but only in the mesh; the
        // collider stays flat.
        for (float x = -length * 0.5f + 4f; x < length * 0.5f; x += 8f)
            b.Add(MeshBuilder.Box(new Vector3(0.5f, height + 0.3f, 0.8f)), Place(new Vector3(x, (height + 0.3f) * 0.5f, 0f)), Color4.FromBytes(196, 180, 158));
        Visual(ctx, go.Transform, "Look", MeshBuilder.Faceted(b.ToMesh("Wall")), palette.VertexLit, Vector3.Zero);
    }

    /// <summary>
    /// A kicker ramp rising along its local +Z from the ground at <paramref name="position"/> to
    /// <paramref name="height"/> over <paramref name="length"/>, then dropping straight down.
    /// </summary>
    public static GameObject Ramp(EngineContext ctx, Transform parent, Palette palette, string name, Vector3 position, float yaw, float length, float height, float width)
    {
        var go = Node(ctx, parent, name, position, Rotations.FromEuler(0f, yaw, 0f));
        // Length is measured along the ground and deck along the slope: 7 by 1.6 gives about 12.9
        // degrees and a deck of 7.18.
        float slope = MathF.Atan2(height, length) * Rotations.RadiansToDegrees;
        float deck = MathF.Sqrt(length * length + height * height);
        const float thickness = 0.4f;
        // The deck is a tilted slab whose top surface starts at the ground.
        var deckRot = Rotations.FromEuler(-slope, 0f, 0f);
        // The slab turns about the middle of its lower top edge, which lies at the ramp's origin.
        // Moving the centre down half the thickness before rotating keeps the riding surface, not
        // the slab's middle, on the line from the ground to height.
        var deckCentre = Rotations.Rotate(deckRot, new Vector3(0f, -thickness * 0.5f, deck * 0.5f));
        var deckNode = Node(ctx, go.Transform, "Deck", deckCentre, deckRot);
        var deckBox = deckNode.AddComponent<BoxCollider>();
        deckBox.Size = new Vector3(width, thickness, deck);
        deckBox.Material = new PhysicsMaterial("RampDeck") { StaticFriction = 1f, DynamicFriction = 0.9f };
        // Fills the space under the lip from y = 0 to height - 0.4, ending flush with z = length.
        // Height must be above 0.4, or this box has no positive size.
        var support = Node(ctx, go.Transform, "Support", new Vector3(0f, height * 0.5f - 0.2f, length - 0.3f));
        var supportBox = support.AddComponent<BoxCollider>();
        supportBox.Size = new Vector3(width, height - 0.4f, 0.6f);

        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(width, thickness, deck)), Place(deckCentre, deckRot), Palette.RampOrange);
        // Stripes share the deck's tilt and are 0.02 thicker, so they rise 0.01 above its surface
        // and do not flicker against it. Stopping 0.3 short of the end keeps the last one from
        // hanging over the lip.
        for (float z = 0.6f; z < deck - 0.3f; z += 1.2f)
            b.Add(MeshBuilder.Box(new Vector3(width + 0.04f, thickness + 0.02f, 0.35f)), Place(Rotations.Rotate(deckRot, new Vector3(0f, -thickness * 0.5f, z)), deckRot), Color4.FromBytes(250, 240, 230));
        b.Add(MeshBuilder.Box(new Vector3(width, height - 0.4f, 0.6f)), Place(new Vector3(0f, height * 0.5f - 0.2f, length - 0.3f)), Color4.FromBytes(90, 92, 100));
        Visual(ctx, go.Transform, "Look", MeshBuilder.Faceted(b.ToMesh("Ramp")), palette.VertexLit, Vector3.Zero);
        return go;
    }
}
