using System.Reflection;

namespace Motoville.Desktop.Tests;

/// <summary>The web server and its store clients ship in the executable's composition only, never in the game's layers.</summary>
public sealed class ServicesServerPlacementTests
{
    private const string Server = "Motoville.Services";

    [Theory]
    [InlineData("Motoville.Game")]
    [InlineData("Motoville.Engine")]
    [InlineData("Motoville.Net")]
    [InlineData("Motoville.Ads")]
    [InlineData("Motoville.Services.Client")]
    public void A_game_layer_does_not_reach_the_server_even_through_its_references(string assembly)
    {
        var reached = Reachable(Assembly.Load(assembly));
        Assert.DoesNotContain(Server, reached);
        Assert.DoesNotContain("StackExchange.Redis", reached);
    }

    [Fact]
    public void The_executable_carries_it()
    {
        Assert.Contains(Server, typeof(MachineLocalServices).Assembly.GetReferencedAssemblies().Select(a => a.Name));
    }

    /// <summary>Names of the project's own assemblies and libraries reachable from <paramref name="root"/>.</summary>
    private static HashSet<string> Reachable(Assembly root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { root.GetName().Name! };
        var pending = new Stack<Assembly>([root]);
        while (pending.TryPop(out var next))
        {
            foreach (var reference in next.GetReferencedAssemblies())
            {
                if (reference.Name is not { } name || !seen.Add(name)) continue;
                // The runtime's own assemblies are not followed: only what the game ships beside itself matters.
                if (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
                    || name == "netstandard" || name == "mscorlib") continue;
                try
                {
                    pending.Push(Assembly.Load(reference));
                }
                catch (FileNotFoundException)
                {
                }
            }
        }
        return seen;
    }
}
