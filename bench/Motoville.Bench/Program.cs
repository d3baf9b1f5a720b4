using BenchmarkDotNet.Running;

namespace Motoville.Bench;

/// <summary>Runs the benchmarks named by --filter: <c>dotnet run -c Release --project bench/Motoville.Bench -- --filter '*'</c>.</summary>
public static class BenchProgram
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
