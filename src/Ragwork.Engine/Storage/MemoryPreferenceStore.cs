namespace Ragwork.Engine.Storage;

/// <summary>A store that lives only as long as the process: for tests and the headless runner.</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
}
