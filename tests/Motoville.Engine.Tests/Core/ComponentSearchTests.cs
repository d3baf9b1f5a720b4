/*
 * Checks that a ComponentSearch, which finds components by an interface they carry, agrees with a
 * full search of the instance's objects, answers for each instance apart and allocates nothing
 * once warm. The tests build objects inside Do, which makes the instance current, and pass its
 * context to search.In. Names shows all that In returns, LiveNames just what IsLive lets through,
 * and the first test turns on the gap between the two. A Host.Step stands between a Destroy and
 * the next check, as destruction waits for the end of the frame.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Core;

public sealed class ComponentSearchTests
{
    private interface IMarked { }

    private sealed class Marked : Behaviour, IMarked { }

    private sealed class Other : Behaviour { }

    /// <summary>
    /// The interface has no members, so a match is cast to Component to reach its object's name.
    /// The order of the matches is kept, and the tests compare it.
    /// </summary>
    private static string[] Names(IReadOnlyList<IMarked> found) => found.Select(m => ((Component)m).GameObject.Name).ToArray();

    private static string[] LiveNames(IReadOnlyList<IMarked> found) =>
        found.Where(ComponentSearch<IMarked>.IsLive).Select(m => ((Component)m).GameObject.Name).ToArray();

    [Fact]
    public void Matches_follow_components_added_and_destroyed_and_agree_with_a_full_search()
    {
        using var t = new TestInstance();
        var search = new ComponentSearch<IMarked>();
        t.Do(() =>
        {
            new GameObject("a").AddComponent<Marked>();
            new GameObject("plain").AddComponent<Other>();
            var b = new GameObject("b");
            b.AddComponent<Marked>();
            Assert.Equal(new[] { "a", "b" }, Names(search.In(t.Context)));

            // Activity changes need no new search: each match is checked as it is read.
            b.SetActive(false);
            var hidden = new GameObject("hidden");
            hidden.AddComponent<Marked>().Enabled = false;
            Assert.Equal(new[] { "a", "b", "hidden" }, Names(search.In(t.Context)));
            // In still holds three matches, but b's object is inactive and hidden's component is
            // disabled, so IsLive passes a alone.
            Assert.Equal(new[] { "a" }, LiveNames(search.In(t.Context)));
            Assert.Equal(LiveNames(search.In(t.Context)), t.Context.Objects.FindObjectsOfType<IMarked>().Select(m => ((Component)m).GameObject.Name));

            b.SetActive(true);
            Assert.Equal(new[] { "a", "b" }, LiveNames(search.In(t.Context)));
            GameObject.Destroy(b.GetComponent<Marked>());
            new GameObject("c").AddComponent<Marked>();
        });
        t.Host.Step();
        t.Do(() =>
        {
            // Object b lives on, but its Marked is gone, so it drops out; c, added later, comes
            // last.
            Assert.Equal(new[] { "a", "hidden", "c" }, Names(search.In(t.Context)));
            GameObject.Destroy(t.Context.Objects.Find("a"));
        });
        t.Host.Step();
        t.Do(() => Assert.Equal(new[] { "hidden", "c" }, Names(search.In(t.Context))));
    }

    [Fact]
    public void One_search_used_with_two_instances_answers_for_each()
    {
        using var first = new TestInstance();
        using var second = new TestInstance();
        var search = new ComponentSearch<IMarked>();
        first.Do(() => new GameObject("first").AddComponent<Marked>());
        second.Do(() =>
        {
            new GameObject("second 1").AddComponent<Marked>();
            new GameObject("second 2").AddComponent<Marked>();
        });
        first.Do(() => Assert.Equal(new[] { "first" }, Names(search.In(first.Context))));
        second.Do(() => Assert.Equal(new[] { "second 1", "second 2" }, Names(search.In(second.Context))));
        // Asking the first instance again shows that matches kept for the second do not leak into
        // its answer.
        first.Do(() => Assert.Equal(new[] { "first" }, Names(search.In(first.Context))));
    }

    [Fact]
    public void Searching_a_scene_of_many_objects_again_allocates_nothing()
    {
        using var t = new TestInstance();
        var search = new ComponentSearch<IMarked>();
        var into = new List<IMarked>(8);
        t.Do(() =>
        {
            for (int i = 0; i < 2000; i++) new GameObject("o" + i).AddComponent<Other>();
            new GameObject("last").AddComponent<Marked>();
            // These rounds make the same calls as the measured loop, so that one-time allocations
            // fall before the count starts.
            for (int warm = 0; warm < 3; warm++)
            {
                into.Clear();
                t.Context.Objects.FindObjectsOfType(into);
                _ = t.Context.Objects.FindObjectOfType<Marked>();
                _ = search.In(t.Context);
            }
            int found = 0;
            // The counter covers this thread alone, so tests running in parallel do not disturb
            // it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 10; frame++)
            {
                into.Clear();
                t.Context.Objects.FindObjectsOfType(into);
                // A frame adds 1 from the list, 1 from the search and 1 from the single find, so
                // ten frames give 30.
                found += into.Count + search.In(t.Context).Count;
                if (t.Context.Objects.FindObjectOfType<Marked>() is not null) found++;
            }
            // Taken before the asserts, so that nothing they allocate is counted.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(30, found);
            Assert.Equal(0, allocated);
        });
    }
}
