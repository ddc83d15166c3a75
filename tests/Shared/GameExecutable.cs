using System.Diagnostics;
using System.Reflection;

namespace Ragwork.Tests.Shared;

/// <summary>
/// The game's executable as built beside the tests. The tests do not reference it (they reference the
/// libraries), so they find its build output in the tree; the solution builds it before the tests.
/// </summary>
internal static class GameExecutable
{
    private static readonly Lazy<string> Built = new(Find);

    /// <summary>The executable's main assembly, started with <c>dotnet</c>.</summary>
    public static string Path => Built.Value;

    /// <summary>A start for <c>dotnet Ragwork.dll ARGS</c> with both output streams redirected.</summary>
    public static ProcessStartInfo Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    /// <summary>Runs the executable to its end: exit code, standard output and standard error.</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, string? dataFolder = null, int timeoutMs = 120_000)
    {
        var start = Start(args);

        // a run never touches the player's own data folder
        start.Environment["RAGWORK_DATA_DIR"] = dataFolder ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"ragwork-run-{Guid.NewGuid():N}");
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"Ragwork {string.Join(' ', args)} did not end within {timeoutMs / 1000} s");
        }

        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private static string Find()
    {
        var configuration = typeof(GameExecutable).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar)).Name;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Ragwork.sln")))
            {
                var exe = System.IO.Path.Combine(dir.FullName, "src", "Ragwork", "bin", configuration, framework, "Ragwork.dll");
                if (!File.Exists(exe))
                {
                    throw new FileNotFoundException($"the game is not built: no {exe} (build the solution first)");
                }

                return exe;
            }
        }

        throw new DirectoryNotFoundException("no Ragwork.sln above " + AppContext.BaseDirectory);
    }
}
