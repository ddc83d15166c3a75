/*
 * Checks how copies of a template are spread over spawn points and handed to a quest. Template,
 * Point and Spawner build the scene, and one frame then lets the spawner do its work. It goes
 * through its points pass after pass, lowering each point's limit and its own objectsCount as it
 * places copies, until nothing is left to place, the limits are used up or 100 passes have gone
 * by. The last tests look at the chance and the random position that each point relies on.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

public sealed class ObjectsSpawnerTests : LevelFixture
{
    private static GameObject Template(string name = "Stone")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// By default a point passes each time and its box has no size, so copies land exactly on it
    /// and the results can be compared by position.
    /// </summary>
    private static ObjectsSpawnPoint Point(Vector3 at, int limit, float probability = 1f, Vector3 size = default)
    {
        var go = new GameObject("Point");
        go.transform.Position = at;
        var p = go.AddComponent<ObjectsSpawnPoint>();
        p.spawnLimit = limit;
        p.probability = probability;
        p.size = size;
        return p;
    }

    private static ObjectsSpawner Spawner(GameObject template, int count, int addToQuest, params ObjectsSpawnPoint[] points)
    {
        var go = new GameObject("Spawner");
        // Kept inactive until the fields are filled, so the spawner does not start with an empty
        // template or no points.
        go.SetActive(false);
        var s = go.AddComponent<ObjectsSpawner>();
        s.objectTemplate = template;
        s.objectsCount = count;
        s.addToQuest = addToQuest;
        s.spawnPoints = [.. points];
        go.SetActive(true);
        return s;
    }

    /// <summary>The copies placed, as "name@x" in creation order.</summary>
    private static List<string> Copies(string prefix = "Stone_") =>
        [.. GameObject.FindObjectsOfType<Transform>(true).Where(t => t.name.StartsWith(prefix, StringComparison.Ordinal)).Select(t => $"{t.name}@{t.Position.X:0}")];

    // limits of the points (at x = 0, 10, 20, …), copies asked for → copies placed, the points' limits after, the error's tail
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 2, new[] { "Stone_0@0", "Stone_1@10" }, new[] { 0, 0, 1 }, null)]
    [InlineData(new[] { 2, 2 }, 4, new[] { "Stone_0@0", "Stone_1@10", "Stone_0@0", "Stone_1@10" }, new[] { 0, 0 }, null)]
    [InlineData(new[] { 1, 2 }, 5, new[] { "Stone_0@0", "Stone_1@10", "Stone_0@10" }, new[] { 0, 0 }, "5/3")]
    [InlineData(new[] { 0, 0 }, 1, new string[0], new[] { 0, 0 }, "1/0")]
    public void Copies_go_pass_after_pass_through_the_points_in_order(int[] limits, int count, string[] placed, int[] left, string? error)
    {
        var points = limits.Select((l, i) => Point(new Vector3(10 * i, 0, 0), l)).ToArray();
        var spawner = Spawner(Template(), count, -1, points);

        Frames(1);

        // Numbering starts again with each pass and counts copies, not points. With limits 1 and 2
        // and five wanted, the first pass gives Stone_0 at 0 and Stone_1 at 10; in the second the
        // first point is used up, so the next is Stone_0 at 10.
        Assert.Equal(placed, Copies());
        Assert.Equal(left, points.Select(p => p.spawnLimit));
        // objectsCount is left holding what could not be placed: 5 wanted and 3 placed leave 2,
        // and the error reads 5/3.
        Assert.Equal(Math.Max(0, count - placed.Length), spawner.objectsCount);
        var errors = Lines.Where(l => l.StartsWith("[ObjectsSpawner]", StringComparison.Ordinal)).ToList();
        if (error is null)
        {
            Assert.Empty(errors);
        }
        else
        {
            Assert.Equal(["[ObjectsSpawner]: Points spawn limit count is less than objects count! " + error], errors);
        }
    }

    [Fact]
    public void A_point_whose_chance_never_comes_up_ends_the_spawner_after_100_passes()
    {
        // The limits add up to 6 for 2 copies, so the shortage error does not apply. The first
        // point never passes and the second is used up after one copy, so the pass limit has to
        // end the loop with one copy still owed.
        var spawner = Spawner(Template(), 2, -1, Point(Vector3.Zero, 5, probability: 0f), Point(new Vector3(10, 0, 0), 1));

        Frames(1);

        Assert.Equal(["Stone_0@10"], Copies());
        Assert.Equal(1, spawner.objectsCount);
        Assert.Equal(["[ObjectsSpawner]: infinity while"], Lines.Where(l => l.StartsWith("[ObjectsSpawner]", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_spawner_asked_for_no_copies_does_nothing(int count)
    {
        var point = Point(Vector3.Zero, 2);
        Spawner(Template(), count, -1, point);

        Frames(2);

        Assert.Empty(Copies());
        // The untouched limit shows that the points were not even visited.
        Assert.Equal(2, point.spawnLimit);
        Assert.Empty(Lines);
    }

    [Fact]
    public void Copies_land_inside_their_box_turned_at_random_shown_and_the_template_stays_hidden()
    {
        var template = Template();
        // Half of the size on each side gives x from 4 to 6 and z from 30 to 32, while the zero
        // height fixes y at 1.7. One point places one copy per pass, so 50 copies need 50 passes,
        // within the limit of 100.
        var point = Point(new Vector3(5, 1.7f, 31), 50, size: new Vector3(2, 0, 2));
        Spawner(template, 50, -1, point);

        Frames(1);

        var copies = GameObject.FindObjectsOfType<Transform>(true).Where(t => t.name.StartsWith("Stone_", StringComparison.Ordinal)).ToList();
        Assert.Equal(50, copies.Count);
        Assert.All(copies, c =>
        {
            Assert.InRange(c.Position.X, 4f, 6f);
            Assert.Equal(1.7f, c.Position.Y, 4);
            Assert.InRange(c.Position.Z, 30f, 32f);
            Assert.True(c.gameObject.ActiveSelf);
        });
        // Asking for more than 40 different values out of 50 allows for a few chance repeats.
        Assert.True(copies.Select(c => c.Position.X).Distinct().Count() > 40, "spread over the box");
        Assert.True(copies.Select(c => c.Rotation).Distinct().Count() > 40, "each turned its own way");
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void The_same_seed_places_the_same_copies()
    {
        List<Vector3> Run()
        {
            Rand.Seed(7);
            // Removes the stones of the run before, the hidden template included, because the
            // prefix here has no underscore. Otherwise the second list would also contain the
            // first run's copies.
            foreach (var t in GameObject.FindObjectsOfType<Transform>(true).Where(t => t.name.StartsWith("Stone", StringComparison.Ordinal)))
            {
                GameObject.DestroyImmediate(t.gameObject);
            }

            // Two limits of 3 match the 6 copies exactly, so both points must be used up. The
            // chance of 0.5 makes the order depend on the seed as well as the places.
            Spawner(Template(), 6, -1, Point(Vector3.Zero, 3, 0.5f, Vector3.One), Point(new Vector3(10, 0, 0), 3, 0.5f, Vector3.One));
            Frames(1);
            return [.. GameObject.FindObjectsOfType<Transform>(true).Where(t => t.name.StartsWith("Stone_", StringComparison.Ordinal)).Select(t => t.Position)];
        }

        var first = Run();
        var second = Run();

        Assert.Equal(6, first.Count);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Copies_added_to_a_quest_become_its_objects_and_hint_targets()
    {
        var quests = new[] { Q("First", "Go"), Q("Collect", "Grab_Stone_0", "Grab_Stone_1", "Grab_Stone_2") };
        Level(quests);
        // Three points with a limit of 1 are served in one pass, so the names run from Stone_0 to
        // Stone_2 and match the words that the quest waits for.
        Spawner(Template(), 3, 1, Point(new Vector3(-5, 1.7f, 31), 1), Point(new Vector3(5, 1.7f, 33), 1), Point(new Vector3(-4, 1.7f, 35.5f), 1));

        Frames(1);

        Assert.Equal(["Stone_0", "Stone_1", "Stone_2"], quests[1].questObjects.Select(o => o.Name));
        Assert.Equal(quests[1].questObjects.Select(o => o.transform), quests[1].hintTarget);
        Assert.Empty(quests[0].questObjects);
    }

    [Fact]
    public void A_quest_index_the_level_does_not_have_places_the_copies_for_no_quest_with_a_warning()
    {
        var quest = Q("Only", "Go");
        Level(quest);
        // The level has only quest 0, so index 4 is out of range. The copy is still placed, and
        // the quest that exists must not receive it.
        Spawner(Template(), 1, 4, Point(Vector3.Zero, 1));

        Frames(1);

        Assert.Equal(["Stone_0@0"], Copies());
        Assert.Empty(quest.questObjects);
        Assert.Contains(Lines, l => l.Contains("quest 4", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fractions of a slot are dropped, so 0.999 marks 99 and 0.005 marks none, and results stay
    /// within 0 to 100, with NaN giving 0. The 0.29 row guards the rounding: as a float it lies
    /// slightly below 0.29, and multiplying it in double precision and cutting off would give 28.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.005f, 0)]
    [InlineData(0.29f, 29)]
    [InlineData(0.5f, 50)]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(3f, 100)]
    [InlineData(float.NaN, 0)]
    public void A_chance_marks_its_share_of_the_hundred_slots(float p, int marked) => Assert.Equal(marked, Probability.MarkedSlots(p));

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 4500, 5500)]
    [InlineData(1f, 10000, 10000)]
    [InlineData(2f, 10000, 10000)]
    public void A_chance_passes_at_its_rate(float p, int min, int max)
    {
        // The fixed seed makes the count repeatable. At 0.5 the expected count is 5000 with a
        // standard deviation of 50, so the range of 500 either way is wide.
        Rand.Seed(3);
        var passed = Enumerable.Range(0, 10000).Count(_ => Probability.IsProbably(p));

        Assert.InRange(passed, min, max);
    }

    [Fact]
    public void A_point_reads_a_new_place_in_its_box_each_time_and_a_changed_size_takes_effect_after_ResetInit()
    {
        var point = Point(new Vector3(1, 2, 3), 1, size: new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(-1, -2, -3), point.negativeHalfsize);
        Assert.Equal(new Vector3(1, 2, 3), point.positiveHalfsize);
        // Each read of position draws a new place, so the two reads on this line differ. Code that
        // needs one place twice has to keep the value.
        Assert.NotEqual(point.position, point.position);

        point.size = Vector3.Zero;
        // The half sizes are kept from the first reading, so the new size has no effect yet. After
        // ResetInit the box is empty and position gives exactly the centre.
        Assert.Equal(new Vector3(1, 2, 3), point.positiveHalfsize);
        point.ResetInit();
        Assert.Equal(Vector3.Zero, point.positiveHalfsize);
        Assert.Equal(new Vector3(1, 2, 3), point.position);
    }
}
