using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ragwork.Desktop.Tests;

/// <summary>
/// Makes sure a display exists for the window tests: uses DISPLAY when set, otherwise starts a
/// virtual one (Xvfb, installed on the spot when missing and allowed), shared by the whole run.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static Process? _xvfb;
    private static string? _failure;

    /// <summary>Ensures DISPLAY points at a display; returns null when ready, else why not.</summary>
    public static string? Ensure()
    {
        lock (Gate)
        {
            if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return null;
            }

            if (_failure is not null)
            {
                return _failure;
            }

            var xvfb = Find("Xvfb") ?? TryInstall();
            if (xvfb is null)
            {
                return _failure = "no display and no Xvfb (apt-get install xvfb)";
            }

            // Xvfb picks a free display number itself and writes it to the descriptor given
            var p = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -terminate -screen 0 1920x1080x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p is not null)
            {
                var read = p.StandardOutput.ReadLineAsync();
                if (read.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(read.Result, out var n) && !p.HasExited)
                {
                    _xvfb = p;

                    // the window library reads the native environment, which .NET's own copy does not reach
                    Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                    _ = setenv("DISPLAY", $":{n}", 1);
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                    return null;
                }

                p.Kill();
            }

            return _failure = "Xvfb would not start";
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    private static void Stop()
    {
        try
        {
            _xvfb?.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static string? TryInstall()
    {
        if (Find("apt-get") is null || Environment.UserName != "root")
        {
            return null;
        }

        Run("apt-get", "update -qq");
        Run("apt-get", "install -y -qq xvfb libgl1-mesa-dri");
        return Find("Xvfb");

        static void Run(string file, string args)
        {
            using var p = Process.Start(new ProcessStartInfo(file, args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                Environment = { ["DEBIAN_FRONTEND"] = "noninteractive" },
            });
            p?.WaitForExit(300_000);
        }
    }
}
