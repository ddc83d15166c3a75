using System.Diagnostics;
using Ragwork.Runner.Commands;
using Ragwork.Tests.Shared;

namespace Ragwork.Content.Tests;

/// <summary>The runner as the tests start it: in a process of its own, or in this one with its error line caught.</summary>
internal static class SimProcess
{
    /// <summary>
    /// Runs <c>Ragwork sim</c> with these arguments in a child process (its own launch, so its own
    /// hash seeds, and no shared scene state) and fails the test unless it ends well in time.
    /// </summary>
    public static void Run(IEnumerable<string> args, string what, int timeoutMs = 180_000)
    {
        using var p = Process.Start(GameExecutable.Start(args.Prepend("sim")))!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            Assert.Fail($"{what}: the run did not finish within {timeoutMs / 1000} s");
        }

        Assert.True(p.ExitCode == 0, $"{what}: exit code {p.ExitCode}: {stderr.GetAwaiter().GetResult()}");
    }

    /// <summary>The sim command run in this process: its exit code and what it wrote to standard error.</summary>
    public static (int Code, string Err) Command(string[] args)
    {
        var old = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            return (new SimCommand().Run(args), err.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }
}
