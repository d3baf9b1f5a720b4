using System.Reflection.PortableExecutable;
using System.Text.Json;

namespace Motoville.Desktop.Tests;

/// <summary>
/// The release build of the game carries precompiled code for itself and its libraries, and that code rides bit for
/// bit like code compiled at run time: precompiled and run-time compiled maths must not part ways.
/// </summary>
public sealed class PrecompiledBuildTests
{
    private static readonly string[] PrecompiledAssemblies =
        ["Motoville.dll", "Motoville.Engine.dll", "Motoville.Engine.Physics.dll", "Motoville.Game.dll", "Jitter2.dll"];

    [SkippableFact]
    public void The_release_build_is_precompiled_and_rides_like_code_compiled_at_run_time()
    {
        var build = ReleaseBuildFolder();
        Skip.If(build is null, "no release build of the game beside this test build");
        foreach (var name in PrecompiledAssemblies)
            Assert.True(IsPrecompiled(Path.Combine(build, name)), $"{name} in {build} carries no precompiled code");

        var precompiled = RideDigest(build, new Dictionary<string, string>());
        // The same build with its precompiled code ignored: every method compiled at run time.
        var runTimeOnly = RideDigest(build, new Dictionary<string, string> { ["DOTNET_ReadyToRun"] = "0" });
        Assert.Equal(runTimeOnly, precompiled);
    }

    /// <summary>The game's own output folder of the same configuration, when this test build is a release one.</summary>
    private static string? ReleaseBuildFolder()
    {
        var own = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        if (!own.Name.Equals("release", StringComparison.OrdinalIgnoreCase) || own.Parent?.Parent is not { } bin) return null;
        var game = Path.Combine(bin.FullName, "Motoville.Desktop", own.Name);
        return File.Exists(Path.Combine(game, "Motoville.dll")) ? game : null;
    }

    private static bool IsPrecompiled(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    private static string RideDigest(string build, Dictionary<string, string> environment)
    {
        var dir = GameProcess.TempDir();
        try
        {
            var report = Path.Combine(dir, "r.json");
            var (code, output) = GameProcess.RunGame(Path.Combine(build, "Motoville.dll"), dir, TimeSpan.FromSeconds(240), environment,
                "--headless", "--scene", "RideBench", "--bench-bikes", "4", "--bench-peds", "6", "--frames", "600", "--seed", "1",
                "--report", report);
            Assert.True(code == 0, output);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var state = doc.RootElement.GetProperty("state");
            Assert.True(state.GetProperty("bench").GetProperty("meanDistance").GetDouble() > 30, "the riders did not ride");
            return state.GetProperty("physics").GetProperty("digest").GetString()!;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
