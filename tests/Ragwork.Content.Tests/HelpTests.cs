/*
 * Runs the game executable with different ways of asking for help and checks the exit code and one
 * piece of the printed usage.
 */
using Ragwork.Tests.Shared;

namespace Ragwork.Content.Tests;

/// <summary>The executable explains itself instead of refusing --help.</summary>
public class HelpTests
{
    /// <summary>
    /// The flag comes alone, after a command and after a command's options, so a request for help
    /// has to win over the rest of the line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, "usage: Ragwork [COMMAND]")]
    [InlineData(new[] { "-h" }, "bench [--scene sandbox]")]
    [InlineData(new[] { "help" }, "sim --scene NAME")]
    [InlineData(new[] { "play", "--help" }, "--record RECORDING.json  write the game as played")]
    [InlineData(new[] { "sim", "--scene", "playground", "-h" }, "--report OUT.json     where the report goes")]
    [InlineData(new[] { "bench", "--help" }, "--runs 5          how many runs")]
    public void Help_prints_the_usage_and_exits_well(string[] args, string expected)
    {
        var (code, output, _) = GameExecutable.Run(args);

        Assert.Equal(0, code);
        Assert.Contains(expected, output);
    }
}
