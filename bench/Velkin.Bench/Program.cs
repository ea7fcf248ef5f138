using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace Velkin.Bench;

public static class Program
{
    // Under load the generated benchmark projects take longer to build than the default two minutes.
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--pile-rounds")
        {
            Physics.PileRounds.Run(args.Length < 2 || args[1] != "awake", args.Length > 2 && int.TryParse(args[2], out int n) ? n : 40);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, ManualConfig.Create(DefaultConfig.Instance).WithBuildTimeout(TimeSpan.FromMinutes(15)));
    }
}
