using Motoville.Engine.Core;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Core;

public sealed class ComponentSearchTests
{
    private interface IMarked { }

    private sealed class Marked : Behaviour, IMarked { }

    private sealed class Other : Behaviour { }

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
        first.Do(() => Assert.Equal(new[] { "first" }, Names(search.In(first.Context))));
    }
}
