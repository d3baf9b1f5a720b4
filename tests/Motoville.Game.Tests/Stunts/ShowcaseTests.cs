/*
 * Checks the component that shows one display object out of a list: a random one at start, the
 * first while in the store, and on leaving the one that was showing before. Showcase builds the
 * component with its displays, and Shown reads the result back as the indices of the active
 * objects.
 */
using Motoville.Engine.Core;
using Motoville.Game.rider.stunts;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Stunts;

public sealed class ShowcaseTests
{
    private static (ScriptDeAnimacao show, List<GameObject> displays) Showcase(BareWorld world, int count) => world.Do(() =>
    {
        var displays = Enumerable.Range(0, count).Select(i => new GameObject("Display" + i)).ToList();
        var go = new GameObject("Showcase");
        // Kept inactive until the list is assigned, so the start-up choice made on activation
        // finds the displays in place.
        go.SetActive(false);
        var show = go.AddComponent<ScriptDeAnimacao>();
        show.Animations = displays;
        go.SetActive(true);
        return (show, displays);
    });

    private static int[] Shown(BareWorld world, List<GameObject> displays) =>
        world.Do(() => displays.Select((d, i) => (d, i)).Where(x => x.d.ActiveSelf).Select(x => x.i).ToArray());

    [Fact]
    public void One_random_display_shows_at_start_the_first_in_the_store_and_the_previous_one_after()
    {
        using var world = new BareWorld();
        var (show, displays) = Showcase(world, 4);
        var start = Shown(world, displays);
        Assert.Single(start);
        // The start index is random, so the test reads it and later expects that same one back
        // instead of a fixed number.
        Assert.Equal(start[0], world.Do(() => show.lastActiveAnimIndex));

        world.Do(show.OnEnterStore);
        Assert.Equal([0], Shown(world, displays));
        world.Do(show.OnExitStore);
        Assert.Equal(start, Shown(world, displays));
    }

    [Fact]
    public void Entering_the_store_twice_remembers_the_store_display()
    {
        using var world = new BareWorld();
        var (show, displays) = Showcase(world, 3);
        // The first entry remembers display 2 and shows 0. The second finds 0 showing and
        // remembers that instead, so leaving shows 0 and not 2.
        world.Do(() => { show.PlayAnimation(2); show.OnEnterStore(); show.OnEnterStore(); show.OnExitStore(); });
        Assert.Equal([0], Shown(world, displays));
    }

    [Fact]
    public void No_displays_logs_the_invalid_index_and_shows_nothing()
    {
        using var world = new BareWorld();
        var (show, _) = Showcase(world, 0);
        world.Do(() =>
        {
            Assert.True(world.Context.Log.Contains(ScriptDeAnimacao.InvalidIndexMessage));
            Assert.Equal(-1, show.lastActiveAnimIndex);
            // Leaving with -1 remembered and an empty list must pass without an exception.
            show.OnExitStore();
        });
    }
}
