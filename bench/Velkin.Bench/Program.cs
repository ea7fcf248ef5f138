using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace Velkin.Bench;

public static class Program
{
    // Under load the generated benchmark projects take longer to build than the default two minutes.
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, ManualConfig.Create(DefaultConfig.Instance).WithBuildTimeout(TimeSpan.FromMinutes(15)));
}
