/*
 * Sends "quick" runs to QuickMode and all others to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Ragwork.Bench;

if (args.Length > 0 && args[0] == "quick")
{
    QuickMode.Run(args.Skip(1).ToArray());
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
