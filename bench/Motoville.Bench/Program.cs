using BenchmarkDotNet.Running;
using Motoville.Bench.Services.Load;

namespace Motoville.Bench;

/// <summary>
/// Runs the benchmarks named by --filter: <c>dotnet run -c Release --project bench/Motoville.Bench -- --filter '*'</c>.
/// The load runs that need whole processes and minutes take a command instead: <c>lobby-load</c>, <c>relay-load</c>.
/// </summary>
public static class BenchProgram
{
    public static async Task<int> Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "lobby-load":
                return await LobbyQueryLoad.RunAsync(args[1..]);
            case "relay-load":
                return await RelayLoad.RunAsync(args[1..]);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
                return 0;
        }
    }
}
