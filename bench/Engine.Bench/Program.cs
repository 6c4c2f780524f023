using BenchmarkDotNet.Running;

namespace Engine.Bench;

public static class Program
{
    // `dotnet run -c Release --project bench/Engine.Bench -- --filter '*'` runs them all.
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
