/*
 * Records calls made through ILevelFlow without running any quest: respawns are counted, and grabs
 * and releases are kept as object names in call order. The moved flag is dropped, and nothing here
 * invokes the two callback lists.
 */
using Ragwork.Engine;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>A level that only counts what the world asks of it.</summary>
public sealed class FakeLevel : ILevelFlow
{
    public CallbackList OnPlayerRespawn { get; } = new();

    public CallbackList OnSpawnPointUpdate { get; } = new();

    public int Respawns { get; private set; }

    public List<string> Grabs { get; } = [];

    public List<string> Releases { get; } = [];

    public void Respawn() => Respawns++;

    public void OnGrab(GameObject grabObject) => Grabs.Add(grabObject.Name);

    public void OnRelease(GameObject grabObject, bool moved) => Releases.Add(grabObject.Name);
}
