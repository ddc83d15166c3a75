using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Tests.Physics;

/// <summary>
/// The contact records under churn: many pairs meeting and parting in the same step, bodies taken
/// out while touching, piles falling asleep and woken. The ground hears every box, so its record of
/// events is the whole story of every pair.
/// </summary>
public class ContactChurnTests : PhysicsFixture
{
    private const int Boxes = 24;

    [Fact]
    public void Many_pairs_meeting_and_parting_in_one_step_each_report_one_enter_stays_and_one_exit_in_creation_order()
    {
        var (rec, boxes) = Row();
        Steps(1);
        var landed = StepUntil(rec, "enter:", Boxes);

        // every box landed in the same step, and the enters came in the boxes' creation order,
        // not in the order the solver found them (the row is built in shuffled places)
        var enters = rec.Events.Skip(landed).Where(e => e.StartsWith("enter:", StringComparison.Ordinal)).ToList();
        Assert.Equal(boxes.Select(b => "enter:" + b.name), enters);
        Steps(10);

        // all of them lifted off in one step
        foreach (var b in boxes)
        {
            b.transform.Position += new Vector3(0f, 3f, 0f);
        }

        var before = rec.Events.Count;
        Steps(1);
        Assert.Equal(boxes.Select(b => "exit:" + b.name), rec.Events.Skip(before));

        // and down again: the same pairs meet anew
        Seconds(1.5f);
        AssertEpisodes(rec, boxes, 2, stillTouching: true);
    }

    [Fact]
    public void Bodies_taken_out_while_touching_part_once_and_the_rest_keep_touching()
    {
        var (rec, boxes) = Row();
        Seconds(1f);
        var gone = boxes.Where((_, i) => i % 3 == 0).ToList();
        var kept = boxes.Except(gone).ToList();
        var disabled = kept[0];
        foreach (var b in gone)
        {
            GameObject.Destroy(b.gameObject);
        }

        // an object switched off leaves the world as a destroyed one does, and comes back
        disabled.gameObject.SetActive(false);
        Steps(3);
        disabled.gameObject.SetActive(true);

        // boxes made after the others left take their records
        var fresh = new List<Rigidbody>();
        for (var i = 0; i < gone.Count; i++)
        {
            var b = Box("fresh" + i, new Vector3((i * 1.5f) - 20f, 0.8f, 6f));
            b.neverSleep = true;
            fresh.Add(b);
        }

        Seconds(1.5f);
        foreach (var b in gone)
        {
            Assert.Equal(["enter", "stay", "exit"], Compress(rec, b.name));
        }

        Assert.Equal(["enter", "stay", "exit", "enter", "stay"], Compress(rec, disabled.name));
        AssertEpisodes(rec, kept.Skip(1).Concat(fresh), 1, stillTouching: true);
    }

    [Fact]
    public void A_pile_that_falls_asleep_stops_reporting_and_when_woken_goes_on_touching_without_a_new_enter()
    {
        Ground();
        var groundRec = GameObject.Find("Ground")!.AddComponent<ContactRecorder>();
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            // stacks of two: box on box and box on ground
            boxes.Add(Box("box" + i, new Vector3((i % 6 * 2f) - 5f, 0.5f + (i / 6 * 1.02f), 0f)));
        }

        var top = boxes[6].gameObject.AddComponent<ContactRecorder>();
        var asleep = 0;
        for (var i = 0; i < 400 && asleep == 0; i++)
        {
            Steps(1);
            asleep = boxes.All(b => b.IsSleeping) ? i : 0;
        }

        Assert.True(asleep > 0, "the pile never fell asleep");
        var quietFrom = groundRec.Events.Count;
        var topFrom = top.Events.Count;
        Seconds(1f);
        Assert.Equal(quietFrom, groundRec.Events.Count);
        Assert.Equal(topFrom, top.Events.Count);

        foreach (var b in boxes)
        {
            b.WakeUp();
        }

        Steps(5);
        Assert.Contains("stay:box0", groundRec.Events.Skip(quietFrom));
        Assert.Contains("stay:box0", top.Events.Skip(topFrom));
        Assert.DoesNotContain(groundRec.Events.Skip(quietFrom), e => e.StartsWith("enter:", StringComparison.Ordinal) || e.StartsWith("exit:", StringComparison.Ordinal));
        Assert.DoesNotContain(top.Events.Skip(topFrom), e => e.StartsWith("enter:", StringComparison.Ordinal) || e.StartsWith("exit:", StringComparison.Ordinal));

        // lifting the top box off wakes the pair and ends it
        boxes[6].transform.Position += new Vector3(0f, 2f, 0f);
        Steps(1);
        Assert.Equal(1, top.Count("exit:box0"));
        AssertEpisodes(groundRec, boxes.Take(6), 1, stillTouching: true);
    }

    [Fact]
    public void A_warm_pile_lifted_and_dropped_again_allocates_nothing_per_step()
    {
        // the first fall makes every record the pile needs; the second reuses them
        var (_, boxes) = Row(countOnly: true);
        for (var cycle = 0; cycle < 2; cycle++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Seconds(1.2f);
            foreach (var b in boxes)
            {
                b.transform.Position += new Vector3(0f, 2f, 0f);
            }

            Seconds(1.2f);
            var perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (2.4 / Time.FixedDeltaTime);
            if (cycle == 1)
            {
                Assert.Equal(0, perStep);
            }
        }

        Assert.True(GameObject.Find("Ground")!.GetComponent<ContactCounter>()!.Stays > 0);
    }

    /// <summary>A ground watched by a recorder and a row of awake boxes, built in shuffled places, all landing in the same step.</summary>
    private (ContactRecorder Recorder, List<Rigidbody> Boxes) Row(bool countOnly = false)
    {
        Ground();
        var ground = GameObject.Find("Ground")!;
        var rec = countOnly ? null! : ground.AddComponent<ContactRecorder>();
        if (countOnly)
        {
            ground.AddComponent<ContactCounter>();
        }

        var boxes = new List<Rigidbody>();
        for (var i = 0; i < Boxes; i++)
        {
            var slot = (i * 7) % Boxes;
            var b = Box("box" + i, new Vector3((slot % 8 * 1.5f) - 6f, 0.8f, (slot / 8 * 1.5f) - 2f));
            b.neverSleep = true;
            boxes.Add(b);
        }

        return (rec, boxes);
    }

    private int StepUntil(ContactRecorder rec, string prefix, int count)
    {
        for (var i = 0; i < 100; i++)
        {
            var before = rec.Events.Count;
            Steps(1);
            if (rec.Events.Skip(before).Count(e => e.StartsWith(prefix, StringComparison.Ordinal)) > 0)
            {
                Assert.Equal(count, rec.Events.Skip(before).Count(e => e.StartsWith(prefix, StringComparison.Ordinal)));
                return before;
            }
        }

        Assert.Fail("nothing landed");
        return 0;
    }

    /// <summary>One box's events on the ground with runs of stays folded to one.</summary>
    private static List<string> Compress(ContactRecorder rec, string other)
    {
        var kinds = new List<string>();
        foreach (var e in rec.Events)
        {
            var colon = e.IndexOf(':', StringComparison.Ordinal);
            if (e[(colon + 1)..] == other)
            {
                var kind = e[..colon];
                if (kind != "stay" || kinds.Count == 0 || kinds[^1] != "stay")
                {
                    kinds.Add(kind);
                }
            }
        }

        return kinds;
    }

    /// <summary>Every box met the ground the given number of times, each time enter, stays, exit (the last left touching, if asked).</summary>
    private static void AssertEpisodes(ContactRecorder rec, IEnumerable<Rigidbody> boxes, int episodes, bool stillTouching = false)
    {
        foreach (var b in boxes)
        {
            var expected = new List<string>();
            for (var i = 0; i < episodes; i++)
            {
                expected.AddRange(["enter", "stay", "exit"]);
            }

            if (stillTouching)
            {
                expected.RemoveAt(expected.Count - 1);
            }

            Assert.Equal(expected, Compress(rec, b.name));
        }
    }

    /// <summary>Counts stays without allocating, so the allocation test measures the engine alone.</summary>
    private sealed class ContactCounter : Behaviour
    {
        public int Stays;

        protected internal override void OnCollisionStay(Collision collision) => Stays += collision.contactCount > 0 ? 1 : 0;
    }
}
