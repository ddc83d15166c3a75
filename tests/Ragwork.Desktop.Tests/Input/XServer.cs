using System.ComponentModel;
using System.Diagnostics;

namespace Ragwork.Desktop.Tests.Input;

/// <summary>Real key presses and mouse moves sent through the X server with xdotool, as a hand makes them.</summary>
internal static class XServer
{
    /// <summary>Runs xdotool with the arguments; false when it failed or is not there.</summary>
    public static bool Xdotool(params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Puts this process's window on top and gives it the keyboard: the display may show other
    /// windows (another test's game, another program), and keys and clicks go to whichever has them.
    /// </summary>
    public static bool FocusOwnWindow() =>
        WindowOf(Environment.ProcessId) is { } id && Xdotool("windowraise", id) && Xdotool("windowfocus", "--sync", id);

    /// <summary>The X window a process shows, or null.</summary>
    public static string? WindowOf(int pid)
    {
        try
        {
            using var search = Process.Start(new ProcessStartInfo("xdotool", ["search", "--onlyvisible", "--pid", pid.ToString()]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var id = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            search.WaitForExit();
            return id;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
