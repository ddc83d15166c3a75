using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Ragwork.Desktop.Tests;

/// <summary>Real key presses and mouse clicks sent to the window through the X server.</summary>
internal static class XDoTool
{
    /// <summary>Runs xdotool with the arguments; false when it failed or is not there.</summary>
    public static bool Run(params string[] args) => Output(args) is not null;

    /// <summary>The id of this process's window (the last one when it has several), or null.</summary>
    public static string? WindowOfThisProcess() => WindowOf(Environment.ProcessId);

    /// <summary>The id of a process's window (the last one when it has several), or null.</summary>
    public static string? WindowOf(int pid) =>
        Output("search", "--pid", pid.ToString(CultureInfo.InvariantCulture))?
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();

    /// <summary>
    /// Puts a window on top and gives it the keyboard: the display may show other windows (another
    /// test's game, another program), and keys and clicks go to whichever has them.
    /// </summary>
    public static bool Front(string window) => Run("windowraise", window) && Run("windowfocus", "--sync", window);

    /// <summary><see cref="Front"/> for this process's window.</summary>
    public static bool FrontThisProcess() => WindowOfThisProcess() is { } id && Front(id);

    private static string? Output(params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? text : null;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
