/*
 * Checks which camera is chosen, how it maps between world and screen, and what RenderQueue
 * collects for it. Each test builds its own GraphicsFixture, adds cameras and box renderers to
 * that world and disposes it at the end. The queue tests call Build and then read its lists, where
 * both membership and order matter. Their cameras stay at the origin looking along +Z, so a box's
 * Z is its depth in front of the camera.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics.Tests;

public class CameraTests
{
    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        using var f = new GraphicsFixture();
        Assert.Null(Camera.Main);
        var other = f.Object("Other").AddComponent<Camera>();
        // An untagged camera is not used as a fallback, even when it is the only one.
        Assert.Null(Camera.Main);
        var mainObject = f.Object("Main Camera");
        mainObject.Tag = Camera.MainCameraTag;
        var main = mainObject.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        // Switching off the object is enough to drop its camera, and switching it on again brings
        // the same one back without a new registration by the caller.
        mainObject.SetActive(false);
        Assert.Null(Camera.Main);
        mainObject.SetActive(true);
        Assert.Same(main, Camera.Main);
        Assert.NotSame(other, Camera.Main);
    }

    [Fact]
    public void The_active_camera_with_the_highest_depth_draws_to_the_screen()
    {
        using var f = new GraphicsFixture();
        var chase = f.Object("Chase").AddComponent<Camera>();
        var eye = f.Object("Eye").AddComponent<Camera>();
        // Chase keeps the default depth and was added first, so only the higher depth can make Eye
        // win. No tag is set: the screen camera is chosen independently of Camera.Main.
        eye.Depth = 1f;
        Assert.Same(eye, f.World.ScreenCamera);
        eye.GameObject.SetActive(false);
        Assert.Same(chase, f.World.ScreenCamera);
        // Disabling the component counts the same as switching off its object, and with no camera
        // left the result is null.
        chase.Enabled = false;
        Assert.Null(f.World.ScreenCamera);
    }

    [Fact]
    public void Clip_distances_and_field_of_view_are_checked()
    {
        using var f = new GraphicsFixture();
        var cam = f.Object("Cam").AddComponent<Camera>();
        cam.FarClip = 100f;
        Assert.Equal(100f, cam.FarClip);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FarClip = 0.1f);
        // A perspective projection divides by the near distance and uses the tangent of half the
        // field of view, so a near distance of 0 and an angle of 180 degrees have no usable
        // result.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.NearClip = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = 180f);
    }

    [Fact]
    public void Screen_points_follow_the_left_handed_world()
    {
        using var f = new GraphicsFixture();
        var cam = f.Object("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 1f, -10f);
        // This point is straight ahead, so it falls on the middle of a 1280 by 720 screen. Z
        // carries the distance along the view direction in world units, here 10, not a 0 to 1
        // depth value.
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 1f, 0f), 1280, 720);
        Assert.Equal(640f, centre.X, 0.01f);
        Assert.Equal(360f, centre.Y, 0.01f);
        Assert.Equal(10f, centre.Z, 0.001f);
        var right = cam.WorldToScreenPoint(new Vector3(2f, 3f, 0f), 1280, 720);
        // Pixel Y grows downwards, so a point above the centre has a Y below 360.
        Assert.True(right.X > 640f && right.Y < 360f, "+X is right and +Y is up on screen");
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(right.X, right.Y), 1280, 720);
        // Scaling by 10 / dir.Z moves exactly 10 units along Z, from the camera at -10 to the
        // plane Z = 0 where the point lies. It works for any length of dir but needs the ray to
        // start at the camera's position.
        var onRay = origin + dir * (10f / dir.Z);
        Assert.True(Vector3.Distance(onRay, new Vector3(2f, 3f, 0f)) < 1e-3f);
    }

    [Fact]
    public void Culling_keeps_what_the_camera_sees()
    {
        using var f = new GraphicsFixture();
        var cam = f.Object("Cam").AddComponent<Camera>();
        cam.FarClip = 100f;
        var m = new Material("M");
        var ahead = f.Renderer("Ahead", MeshBuilder.Box(Vector3.One), m);
        ahead.Transform.Position = new Vector3(0f, 0f, 10f);
        var behind = f.Renderer("Behind", MeshBuilder.Box(Vector3.One), m);
        behind.Transform.Position = new Vector3(0f, 0f, -10f);
        var beyond = f.Renderer("Beyond", MeshBuilder.Box(Vector3.One), m);
        beyond.Transform.Position = new Vector3(0f, 0f, 150f);
        // At depth 10 the box is 50 to the side, nearly 79 degrees off the view axis, so the side
        // planes reject it rather than the clip distances.
        var aside = f.Renderer("Aside", MeshBuilder.Box(Vector3.One), m);
        aside.Transform.Position = new Vector3(50f, 0f, 10f);
        var hidden = f.Renderer("Hidden", MeshBuilder.Box(Vector3.One), m);
        hidden.Transform.Position = new Vector3(0f, 0f, 5f);
        hidden.Enabled = false;

        var q = new RenderQueue();
        q.Build(f.World, cam, 16f / 9f);
        Assert.Equal([ahead], q.Opaque.Select(i => (Renderer)i.Renderer));
        // Ahead, Behind, Beyond and Aside are counted before culling; the disabled renderer is
        // left out of the count altogether.
        Assert.Equal(4, q.Considered);
    }

    [Fact]
    public void Opaque_items_are_grouped_by_material_and_transparent_ones_sorted_far_to_near()
    {
        using var f = new GraphicsFixture();
        var cam = f.Object("Cam").AddComponent<Camera>();
        var red = new Material("Red");
        var blue = new Material("Blue");
        var glass = new Material("Glass") { Blend = MaterialBlend.Transparent, MainColor = new Color4(1f, 1f, 1f, 0.5f) };
        // Depth order alternates the two materials, so plain near to far sorting would give O0,
        // O1, O2, O3 and change material at each item. Grouping gives O0, O2 and then O1, O3, near
        // to far inside each material.
        float[] zs = [5f, 6f, 7f, 8f];
        Material[] mats = [red, blue, red, blue];
        for (int i = 0; i < zs.Length; i++) f.Renderer($"O{i}", MeshBuilder.Box(Vector3.One), mats[i]).Transform.Position = new Vector3(0f, 0f, zs[i]);
        for (int i = 0; i < 3; i++) f.Renderer($"T{i}", MeshBuilder.Box(Vector3.One), glass).Transform.Position = new Vector3(0f, 0f, 4f + i * 3f);

        var q = new RenderQueue();
        q.Build(f.World, cam, 1f);
        Assert.Equal(["O0", "O2", "O1", "O3"], q.Opaque.Select(i => i.Renderer.GameObject.Name));
        // T2 is farthest, at depth 10, and comes first: blending needs what lies behind to be
        // drawn already.
        Assert.Equal(["T2", "T1", "T0"], q.Transparent.Select(i => i.Renderer.GameObject.Name));
    }

    [Fact]
    public void Still_meshes_of_a_material_come_a_ground_square_at_a_time_near_to_far_within_it()
    {
        using var f = new GraphicsFixture();
        var cam = f.Object("Cam").AddComponent<Camera>();
        cam.FarClip = 200f;
        var m = new Material("M");
        (string Name, float X, float Z)[] boxes = [("Far", 0f, 70f), ("Near", 0f, 5f), ("Left", -20f, 50f), ("Mid", 0f, 40f), ("Near2", 3f, 10f)];
        foreach (var (name, x, z) in boxes) f.Renderer(name, MeshBuilder.Box(Vector3.One), m).Transform.Position = new Vector3(x, 0f, z);

        var q = new RenderQueue();
        q.Build(f.World, cam, 1f);
        var names = q.Opaque.Select(i => i.Renderer.GameObject.Name).ToArray();
        // Left comes first although it is 50 units ahead and Near only 5, so the squares
        // themselves are not ordered by distance. Only boxes sharing a square, here Near and
        // Near2, are sorted near to far.
        Assert.Equal(["Left", "Near", "Near2", "Mid", "Far"], names);
        var cells = q.Opaque.Select(i => RenderQueue.Cell(i)).ToArray();
        Assert.Equal(cells[1], cells[2]);
        // Five boxes fall into four squares. The positions are tied to the size of a square, so
        // changing that size may call for new ones.
        Assert.Equal(4, cells.Distinct().Count());
    }

    [Fact]
    public void Shadow_casters_are_collected_around_the_light_box()
    {
        using var f = new GraphicsFixture();
        var cam = f.Object("Cam").AddComponent<Camera>();
        var m = new Material("M");
        var behindCamera = f.Renderer("Behind", MeshBuilder.Box(Vector3.One), m);
        behindCamera.Transform.Position = new Vector3(0f, 0f, -5f);
        var noCast = f.Renderer("NoCast", MeshBuilder.Box(Vector3.One), m);
        noCast.Transform.Position = new Vector3(0f, 0f, 5f);
        noCast.CastShadows = false;
        var far = f.Renderer("Far", MeshBuilder.Box(Vector3.One), m);
        far.Transform.Position = new Vector3(500f, 0f, 5f);

        var q = new RenderQueue();
        // The identity matrix makes light space equal to world space, so the box can be compared
        // directly with the positions: Far, at X = 500, is well outside it.
        q.Build(f.World, cam, 1f, Matrix4x4.Identity, new Vector2(50f, 50f), 50f);
        // The caster list ignores the camera's view, since something behind the camera can still
        // throw a shadow into the picture. The two lists are independent: Behind casts without
        // being drawn, and NoCast is drawn without casting.
        Assert.Equal(["Behind"], q.ShadowCasters.Select(i => i.Renderer.GameObject.Name));
        Assert.Equal(["NoCast"], q.Opaque.Select(i => i.Renderer.GameObject.Name));
    }
}
