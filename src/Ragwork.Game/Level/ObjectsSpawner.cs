using System.Globalization;
using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>
/// Scatters copies of one template over its spawn points when the level starts: pass after pass
/// through the points in order, each point taking one copy per pass while it has room and its
/// chance comes up. The copies may become one quest's objects and hint targets.
/// </summary>
public sealed class ObjectsSpawner : Behaviour
{
    public const int MaxPasses = 100;

    /// <summary>Copies still to place; counts down.</summary>
    public int objectsCount;

    public GameObject? objectTemplate;

    /// <summary>The points, in the order they are tried.</summary>
    public List<ObjectsSpawnPoint> spawnPoints = [];

    /// <summary>Index of the level's quest whose objects the copies become; −1 for none.</summary>
    public int addToQuest = -1;

    protected override void Start() => Spawn();

    private void Spawn()
    {
        if (objectsCount < 1)
        {
            return;
        }

        if (objectTemplate is not { IsDestroyed: false } template)
        {
            Log.Error($"[ObjectsSpawner]: {name} has no template to copy");
            return;
        }

        var quest = QuestToFill();
        var requested = objectsCount;
        var totalLimit = 0;
        for (var pass = 1; pass <= MaxPasses; pass++)
        {
            var k = 0;
            var room = 0;
            foreach (var point in spawnPoints)
            {
                if (point is not { IsDestroyed: false })
                {
                    continue;
                }

                if (pass == 1)
                {
                    totalLimit += point.spawnLimit;
                }

                room += point.spawnLimit;
                if (!point.isAllow || objectsCount == 0)
                {
                    continue;
                }

                var copy = GameObject.Instantiate(template, point.position, RandomRotation());
                copy.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", template.Name, k);

                // the template may be kept hidden in the level; its copies are the ones in play
                copy.SetActive(true);
                if (quest is not null)
                {
                    quest.questObjects.Add(copy);
                    quest.hintTarget.Add(copy.transform);
                }

                point.spawnLimit--;
                objectsCount--;
                k++;
            }

            if (room == 0 && objectsCount > 0)
            {
                Log.Error("[ObjectsSpawner]: Points spawn limit count is less than objects count! " + requested + "/" + totalLimit);
                return;
            }

            if (pass == MaxPasses)
            {
                Log.Error("[ObjectsSpawner]: infinity while");
                return;
            }

            if (objectsCount == 0)
            {
                return;
            }
        }
    }

    private Quest? QuestToFill()
    {
        if (addToQuest == -1)
        {
            return null;
        }

        if (LevelController.Instance is not { IsDestroyed: false } level)
        {
            Log.Warning($"[ObjectsSpawner]: {name} fills quest {addToQuest} but there is no level; the copies belong to none");
            return null;
        }

        if (addToQuest < 0 || addToQuest >= level.quests.Length || level.quests[addToQuest] is not { } quest)
        {
            Log.Warning($"[ObjectsSpawner]: {name} fills quest {addToQuest}, which the level (of {level.quests.Length}) does not have");
            return null;
        }

        return quest;
    }

    /// <summary>A rotation drawn uniformly over all rotations (Shoemake's method), from the seeded random numbers.</summary>
    private static Quaternion RandomRotation()
    {
        var u1 = Rand.Value;
        var u2 = Rand.Value * 2f * MathF.PI;
        var u3 = Rand.Value * 2f * MathF.PI;
        var a = MathF.Sqrt(1f - u1);
        var b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
