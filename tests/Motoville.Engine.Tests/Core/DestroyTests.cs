/*
 * Checks when Destroy takes effect and how far it reaches: to fields, statics, finds, children and
 * single components. Marker logs its callbacks and is the value kept in the static, while Holder
 * stands for a component that still refers to it. Destroy is called inside Do and the host is then
 * stepped, since the object stays present until the frame ends. The last test shows that a static
 * set in one instance is unset in another.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Core;

public sealed class DestroyTests
{
    private sealed class Marker : Behaviour
    {
        public static readonly InstanceStatic<Marker> Owner = new();
        public readonly List<string> Calls = new();
        protected override void OnDisabled() => Calls.Add("disable");
        protected override void OnDestroyed() => Calls.Add("destroy");
    }

    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// Nothing clears this field: after the destroy it still holds the reference, and the
        /// overloaded comparison makes it read as null.
        /// </summary>
        public Marker? Target;
    }

    [Fact]
    public void Destroyed_objects_read_as_absent_through_fields_statics_and_finds_after_the_frame()
    {
        using var t = new TestInstance();
        Marker marker = null!;
        Holder holder = null!;
        t.Do(() =>
        {
            var go = new GameObject("target") { Tag = "Spawner" };
            marker = go.AddComponent<Marker>();
            Marker.Owner.Value = marker;
            holder = new GameObject("holder").AddComponent<Holder>();
            holder.Target = marker;
        });
        t.Host.Step();

        t.Do(() => GameObject.Destroy(marker.GameObject));
        // Still there until the end of the frame.
        Assert.True(holder.Target != null);
        t.Host.Step();

        t.Do(() =>
        {
            Assert.True(holder.Target == null);
            Assert.False(holder.Target);
            // Assert.Null looks at the bare reference, which is still set, so Alive is needed to
            // turn a destroyed component into a real null.
            Assert.Null(holder.Target.Alive());
            Assert.Null(Marker.Owner.Value);
            Assert.Null(GameObject.Find("target"));
            Assert.Null(GameObject.FindWithTag("Spawner"));
            // Inactive objects are included, so a null here means the marker is gone and not just
            // filtered out.
            Assert.Null(t.Context.Objects.FindObjectOfType<Marker>(includeInactive: true));
            Assert.Null(marker.GameObject.GetComponent<Marker>());
        });
        Assert.Equal(new[] { "disable", "destroy" }, marker.Calls);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_a_component_can_go_alone()
    {
        using var t = new TestInstance();
        GameObject parent = null!, child = null!;
        Marker onParent = null!;
        t.Do(() =>
        {
            parent = new GameObject("p");
            child = new GameObject("c");
            child.Transform.SetParent(parent.Transform);
            onParent = parent.AddComponent<Marker>();
        });
        t.Do(() => GameObject.Destroy(onParent));
        t.Host.Step();
        Assert.True(onParent == null);
        Assert.True(parent != null);

        t.Do(() => GameObject.Destroy(parent));
        t.Host.Step();
        Assert.True(child == null);
        // The child was not destroyed by name; a count of zero shows that it went with its parent.
        Assert.Equal(0, t.Context.Objects.Count);
    }

    [Fact]
    public void Delayed_destroy_waits_the_game_seconds()
    {
        using var t = new TestInstance();
        var go = t.Do(() => new GameObject("timed"));
        t.Do(() => GameObject.Destroy(go, 1f));
        // The two runs reach 0.9 s and then 1.1 s, leaving 0.1 s on each side of the delay for
        // frame rounding.
        t.Host.RunSeconds(0.9);
        Assert.True(go != null);
        t.Host.RunSeconds(0.2);
        Assert.True(go == null);
    }

    [Fact]
    public void Statics_are_separate_per_instance()
    {
        using var a = new TestInstance();
        using var b = new TestInstance();
        var ma = a.Do(() => { var m = new GameObject("a").AddComponent<Marker>(); Marker.Owner.Value = m; return m; });
        b.Do(() => Assert.Null(Marker.Owner.Value));
        a.Do(() => Assert.Same(ma, Marker.Owner.Value));
    }
}
