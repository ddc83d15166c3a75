using System.Runtime.CompilerServices;

namespace Ragwork.Tests.Shared;

/// <summary>
/// Points the game's data folder at a fresh temporary one for the whole test run, so that nothing a
/// test does (a setting stored, a key made) lands in the player's own folder.
/// </summary>
internal static class PrivateDataFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("RAGWORK_DATA_DIR")))
        {
            return;
        }

        var folder = Path.Combine(Path.GetTempPath(), $"ragwork-tests-{Guid.NewGuid():N}");
        Environment.SetEnvironmentVariable("RAGWORK_DATA_DIR", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a folder left in the temporary directory harms nothing
            }
        };
    }
}
