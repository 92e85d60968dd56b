/*
 * Sends a leading "armies" to the quick table, anything else to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Kelvaro.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "armies")
        {
            // Drops "armies" itself, so the table finds its run count at index 0.
            ArmySizeTable.Run(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
