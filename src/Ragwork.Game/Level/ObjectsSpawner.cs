using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Scatters copies of one template over its spawn points when the level starts.</summary>
public sealed class ObjectsSpawner : Behaviour
{
    public int objectsCount;
    public GameObject? objectTemplate;
    public List<ObjectsSpawnPoint> spawnPoints = [];
    public int addToQuest = -1;
}
