/*
 * Covers the object tree: world poses and their versions, templates, activity, finds and scene
 * loads. Flagged counts its callbacks and notes the Value it saw at awake, which tells a test when
 * awake ran relative to other work. Most checks sit in one Do with no frame in between, so they
 * cover effects that must be immediate. The scene test steps the host, because a load asked for
 * through App waits for the end of the frame.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Scenes;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Core;

public sealed class HierarchyTests
{
    private sealed class Flagged : Behaviour
    {
        public int Awakes, Enables, Disables;
        /// <summary>
        /// Starts at -1 so that an awake that has not run differs from one that ran while Value was
        /// still 0.
        /// </summary>
        public int ValueAtAwake = -1;
        public int Value;
        protected override void OnAwake() { Awakes++; ValueAtAwake = Value; }
        protected override void OnEnabled() => Enables++;
        protected override void OnDisabled() => Disables++;
    }

    [Fact]
    public void World_pose_follows_parents_and_version_changes_through_them()
    {
        using var t = new TestInstance();
        t.Do(() =>
        {
            var parent = new GameObject("p");
            var child = new GameObject("c");
            child.Transform.SetParent(parent.Transform, false);
            child.Transform.LocalPosition = new Vector3(0, 0, 2);
            parent.Transform.Position = new Vector3(1, 0, 0);
            // The child is not touched after this read, so a new version can only come down from
            // the parent's rotation.
            long v = child.Transform.Version;
            parent.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
            Assert.NotEqual(v, child.Transform.Version);
            var p = child.Transform.Position;
            // The child sits 2 along z in its parent; a turn of 90 degrees about y brings that
            // onto x, so x is 1 + 2 = 3 and z is 0.
            Assert.Equal(3f, p.X, 4);
            Assert.Equal(0f, p.Z, 4);
            Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);

            // Reparenting keeps the world pose.
            child.Transform.SetParent(null);
            // With no parent left, the same pose must now come from the child's own local values.
            Assert.Equal(3f, child.Transform.Position.X, 4);
            Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        });
    }

    // Moves while the subtree's cached poses are already stale (no read in between) must still reach the deepest
    // child: a new version each time and the right pose when finally read; moving the child away and back under
    // another parent never repeats an earlier version.
    [Fact]
    public void Repeated_moves_of_a_stale_subtree_reach_the_deepest_child()
    {
        using var t = new TestInstance();
        t.Do(() =>
        {
            var root = new GameObject("root");
            var mid = new GameObject("mid");
            var leaf = new GameObject("leaf");
            mid.Transform.SetParent(root.Transform, false);
            leaf.Transform.SetParent(mid.Transform, false);
            leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
            // Add returns false for a value already in the set, so each assert compares the new
            // version with all the earlier ones, not just the last.
            var seen = new HashSet<long> { leaf.Transform.Version };
            for (int i = 1; i <= 3; i++)
            {
                root.Transform.Position = new Vector3(i, 0, 0);
                Assert.True(seen.Add(leaf.Transform.Version), $"version repeated after move {i}");
            }
            mid.Transform.LocalRotation = Rotations.FromEuler(0, 90, 0);
            Assert.True(seen.Add(leaf.Transform.Version));
            var p = leaf.Transform.Position;
            // The root ended at x = 3 and mid's turn brings the leaf's offset of 1 from z onto x,
            // giving 4 and 0. This is the first read of the pose, after four moves.
            Assert.Equal(4f, p.X, 4);
            Assert.Equal(0f, p.Z, 4);

            var other = new GameObject("other");
            leaf.Transform.SetParent(other.Transform, true);
            Assert.True(seen.Add(leaf.Transform.Version));
            leaf.Transform.SetParent(mid.Transform, true);
            Assert.True(seen.Add(leaf.Transform.Version));
            // Reading a pose may refresh what is cached but moves nothing, so the version must
            // stay the same; otherwise a reader would see a change on each look.
            long still = leaf.Transform.Version;
            _ = leaf.Transform.Position;
            Assert.Equal(still, leaf.Transform.Version);
        });
    }

    [Fact]
    public void Templates_build_the_whole_hierarchy_before_awake()
    {
        using var t = new TestInstance();
        var template = new SpawnTemplate("thing", ctx =>
        {
            var root = new GameObject(ctx, "root");
            var f = root.AddComponent<Flagged>();
            f.Value = 7; // set after adding: must be seen by the awake
            var child = new GameObject(ctx, "wheel");
            child.Transform.SetParent(root.Transform, false);
            return root;
        });
        var made = t.Do(() => t.Context.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity));
        var flagged = made.GetComponent<Flagged>()!;
        // Added to an active object in the usual way, a component awakes within AddComponent and
        // would have seen 0. Seeing 7 shows that awake waited for the builder to finish.
        Assert.Equal(7, flagged.ValueAtAwake);
        Assert.Equal("wheel", made.Transform.GetChild(0).GameObject.Name);
        Assert.Equal(1f, made.Transform.Position.Y);
    }

    [Fact]
    public void Inactive_objects_wait_to_awake_and_toggle_enable_callbacks()
    {
        using var t = new TestInstance();
        t.Do(() =>
        {
            var parent = new GameObject("p");
            parent.SetActive(false);
            var child = new GameObject("c");
            child.Transform.SetParent(parent.Transform);
            var f = child.AddComponent<Flagged>();
            // The child is active itself, but its inactive parent holds back the awake.
            Assert.Equal(0, f.Awakes);
            Assert.Null(GameObject.Find("c"));
            Assert.NotNull(t.Context.Objects.FindObjectOfType<Flagged>(includeInactive: true));
            Assert.Null(t.Context.Objects.FindObjectOfType<Flagged>());
            parent.SetActive(true);
            // Activating the parent runs the waiting awake and then the enable at once, with no
            // frame in between.
            Assert.Equal((1, 1), (f.Awakes, f.Enables));
            parent.SetActive(false);
            Assert.Equal(1, f.Disables);
            // ActiveSelf is the child's own switch, which nobody turned off; ActiveInHierarchy
            // also takes the parent into account.
            Assert.False(child.ActiveInHierarchy);
            Assert.True(child.ActiveSelf);
        });
    }

    [Fact]
    public void Finds_by_path_child_index_and_components_up_and_down()
    {
        using var t = new TestInstance();
        t.Do(() =>
        {
            var bike = new GameObject("Bike");
            var rider = new GameObject("Rider");
            rider.Transform.SetParent(bike.Transform);
            var hand = new GameObject("Hand");
            hand.Transform.SetParent(rider.Transform);
            var f = bike.AddComponent<Flagged>();
            hand.AddComponent<Flagged>();
            // GameObject.Find takes a path that starts with the root's name, while Transform.Find
            // starts below the transform it is called on.
            Assert.Same(hand, GameObject.Find("Bike/Rider/Hand"));
            Assert.Same(hand.Transform, bike.Transform.Find("Rider/Hand"));
            Assert.Same(f, hand.GetComponentInParent<Flagged>() == hand.GetComponent<Flagged>() ? f : hand.Transform.Parent!.GameObject.GetComponentInParent<Flagged>());
            // The search counts Bike's own component and goes down through Rider, which has none,
            // to Hand's.
            Assert.Equal(2, bike.GetComponentsInChildren<Flagged>().Count);
            Assert.Same(rider.Transform, bike.Transform.GetChild(0));
        });
    }

    [Fact]
    public void Scene_loads_happen_at_frame_end_and_keep_survivors()
    {
        using var t = new TestInstance();
        var built = new List<string>();
        // The order of registration gives the scene index: A is 0 and B is 1, the number passed to
        // LoadScene below.
        t.Context.Scenes.Register(new SceneDefinition("A", ctx => { built.Add("A"); new GameObject(ctx, "a-thing"); }));
        t.Context.Scenes.Register(new SceneDefinition("B", ctx => { built.Add("B"); new GameObject(ctx, "b-thing"); }));
        GameObject keeper = null!;
        t.Do(() =>
        {
            // Builds A before it returns, so a-thing exists when the later load is asked for.
            t.Context.Scenes.LoadImmediately("A");
            keeper = new GameObject("keeper") { SurvivesSceneLoad = true };
            t.Context.App.LoadScene(1);
            Assert.NotNull(GameObject.Find("a-thing")); // not yet
        });
        t.Host.Step();
        t.Do(() =>
        {
            Assert.Equal("B", t.Context.Scenes.ActiveSceneName);
            Assert.Null(GameObject.Find("a-thing"));
            Assert.NotNull(GameObject.Find("b-thing"));
            Assert.True(keeper != null);
            // An unknown name is logged and not thrown; the list of built scenes at the end shows
            // that it built nothing.
            t.Context.Scenes.LoadScene("missing");
        });
        Assert.True(t.Context.Log.Contains("not in the build list"));
        Assert.Equal(new[] { "A", "B" }, built);
    }
}
