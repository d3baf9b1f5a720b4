using System.Text.Json;

namespace Motoville.Desktop.Tests;

/// <summary>
/// Headless runs repeat: the same flags and seed give the same bodies bit for bit in every process, whatever the
/// process's hash seeds and memory addresses.
/// </summary>
public sealed class HeadlessRepeatTests
{
    // Riders among walkers, some thrown into ragdolls that settle and sleep: contacts appear and go, groups of
    // bodies wake and fall asleep. Three processes, so a run-dependent order has little chance of agreeing by luck.
    [Theory]
    [InlineData("2", "8", "720")]
    [InlineData("4", "6", "600")]
    public void Separate_processes_of_the_bot_ride_end_with_the_same_physics_state(string bikes, string walkers, string frames)
    {
        var digests = new List<string>();
        var distances = new List<double>();
        for (int run = 0; run < 3; run++)
        {
            var dir = GameProcess.TempDir();
            var report = Path.Combine(dir, "r.json");
            var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(240), "--headless", "--scene", "RideBench",
                "--bench-bikes", bikes, "--bench-peds", walkers, "--frames", frames, "--seed", "1", "--report", report);
            Assert.True(code == 0, output);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var state = doc.RootElement.GetProperty("state");
            digests.Add(state.GetProperty("physics").GetProperty("digest").GetString()!);
            distances.Add(state.GetProperty("bench").GetProperty("meanDistance").GetDouble());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        // The riders really rode, so the digest covers a ride and not a scene at rest.
        Assert.True(distances[0] > 30, $"mean distance {distances[0]} m");
        Assert.All(digests, d => Assert.Equal(digests[0], d));
        Assert.All(distances, d => Assert.Equal(distances[0], d));
    }
}
