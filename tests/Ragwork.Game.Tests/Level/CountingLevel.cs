using Ragwork.Engine;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>
/// A real level with one open-ended quest that counts what the world asks of it: respawns, and
/// the grabs and releases of the objects it watches (its quest's objects).
/// </summary>
public sealed class CountingLevel
{
    public CountingLevel(Transform? spawnPoint = null)
    {
        Quest = new Quest { taskInTasksBar = "Wait", spawnPoint = spawnPoint };
        Quest.onGrabQuestItem.AddListener(() => Grabs++);
        Quest.onReleaseQuestItem.AddListener(() => Releases++);
        Controller = LevelFixture.Level(Quest);
        Controller.onRespawn.AddListener(() => Respawns++);
    }

    public LevelController Controller { get; }

    public Quest Quest { get; }

    public int Respawns { get; private set; }

    public int Grabs { get; private set; }

    public int Releases { get; private set; }

    public CallbackList OnPlayerRespawn => Controller.OnPlayerRespawn;

    public CallbackList OnSpawnPointUpdate => Controller.OnSpawnPointUpdate;

    /// <summary>Counts the object's grabs and releases from now on.</summary>
    public CountingLevel Watch(GameObject obj)
    {
        Quest.questObjects.Add(obj);
        return this;
    }
}
