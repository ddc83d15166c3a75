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
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("RAGWORK_DATA_DIR")))
        {
            Environment.SetEnvironmentVariable("RAGWORK_DATA_DIR", Path.Combine(Path.GetTempPath(), $"ragwork-tests-{Guid.NewGuid():N}"));
        }
    }
}
