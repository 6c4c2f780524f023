using BenchmarkDotNet.Running;

namespace Game.Bench;

public static class Program
{
    // `-- match [--seeds N] [--seed S] [--area A]` plays whole matches headless; anything else goes to BenchmarkDotNet
    // (`-- --filter '*'` runs every benchmark).
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "match")
            return MatchRunner.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
