using System.Globalization;
using System.Numerics;
using Ragwork.Runner;
using Ragwork.Content.Character;

namespace Ragwork.Content.Tests;

/// <summary>
/// Small moves and standing still on the playground, as a player sees them, over ten spawn spins
/// (the runner's seed turns the landing body a different way each time): a short tap of the stick
/// moves the character a short way in the stick's direction, whichever way that is, and a
/// character left alone stays where it stands.
/// </summary>
public class FineControlSimTests
{
    private const int Spins = 10;

    /// <summary>By then the spawned character has landed, rested and got up.</summary>
    private const float Up = 5f;

    private static SimReport Run(int seed, float seconds, SimScript script) =>
        SimRunner.Run(new SimOptions
        {
            Scene = "playground",
            Seconds = seconds,
            Script = script.Script(),
            SampleInterval = 0.05f,
            Seed = seed,
        });

    /// <summary>A script whose first step turns the view to that yaw, looking a little down.</summary>
    private static SimScript Looking(float yaw) => new SimScript().Camera(1f, yaw, 10);

    private static Vector2 Ground(SimPlayer p) => new(p.Root.Vec().X, p.Root.Vec().Z);

    private static SimPlayer At(SimReport r, double t) => r.Samples.First(s => s.T >= t - 1e-6).Player!;

    /// <summary>
    /// A full-stick tap, relative to a camera looking along +z; the taps start at different points
    /// of the legs' step cycle (it runs on game time), as a player's would. "turned" first walks
    /// along +z, then turns the camera round as the tap begins, so the body has to turn round to take it.
    /// </summary>
    [Theory]
    [InlineData("Vertical", 1f, 0.3f, false)]
    [InlineData("Vertical", -1f, 0.3f, false)]
    [InlineData("Horizontal", 1f, 0.3f, false)]
    [InlineData("Horizontal", -1f, 0.3f, false)]
    [InlineData("Vertical", 1f, 0.3f, true)]
    [InlineData("Vertical", 1f, 0.15f, false)]
    [InlineData("Vertical", -1f, 0.15f, false)]
    [InlineData("Horizontal", 1f, 0.15f, false)]
    [InlineData("Horizontal", -1f, 0.15f, false)]
    [InlineData("Vertical", 1f, 0.15f, true)]
    public void A_short_tap_moves_it_a_short_way_in_the_sticks_direction(string axis, float value, float seconds, bool turned)
    {
        var yaw = turned ? 180f : 0f;
        var local = axis == "Vertical" ? new Vector2(0f, value) : new Vector2(value, 0f);
        var wish = turned ? -local : local;
        var along = new List<float>();
        var aside = new List<float>();
        var off = new List<float>();
        for (var seed = 1; seed <= Spins; seed++)
        {
            var tap = Up + 1.5f + (0.067f * (seed - 1));
            var script = Looking(0f);
            if (turned)
            {
                script.Stick(Up - 1f, 1f).Stick(Up, 0f).Camera(tap, yaw, 10);
            }

            script.At(tap).Axis(axis, value).At(tap + seconds).Axis(axis, 0f);
            var r = Run(seed, tap + 3.5f, script);
            var moved = Ground(At(r, tap + 3f)) - Ground(At(r, tap));
            along.Add(Vector2.Dot(moved, wish));
            aside.Add(MathF.Abs((moved.X * wish.Y) - (moved.Y * wish.X)));
            off.Add(MathF.Abs(MathF.Atan2((moved.X * wish.Y) - (moved.Y * wish.X), Vector2.Dot(moved, wish))) * 180f / MathF.PI);
        }

        var list = string.Join(" ", along.Select((a, i) => $"{a:F2}/{off[i]:F0}°"));
        if (seconds >= 0.3f)
        {
            // 0.2–0.5 m every time, much the same each time, never more than 30° off the stick; a
            // tap that first turns the body round may fall a little short (over 30 spins its mean
            // is 0.29 m and its least 0.18 m)
            Assert.All(along, a => Assert.InRange(a, turned ? 0.15f : 0.2f, 0.5f));
            Assert.True(along.Max() - along.Min() <= 0.2f, list);
            Assert.All(off, o => Assert.True(o <= 30f, list));
        }
        else
        {
            // a little less, and the right way: on at least 9 of 10 it goes on along the stick; at
            // least 8 of 10 keep within 45° of it. A tap this short that asks the body to turn round
            // mostly turns it on the spot: it goes at most a little way along the stick, never
            // against it, and keeps within 0.1 m of the stick's line (turning shuffles it sideways)
            if (turned)
            {
                Assert.True(along.Average() is > 0.02f and < 0.2f, list);
                Assert.All(along, a => Assert.True(a is > -0.02f and < 0.25f, list));
                Assert.All(aside, a => Assert.True(a < 0.1f, list));
                return;
            }

            Assert.True(along.Average() is > 0.05f and < 0.2f, list);
            Assert.True(along.Count(a => a is > 0.02f and < 0.25f) >= 9, list);
            Assert.True(along.Zip(off).Count(x => x.First > 0.03f && x.Second <= 45f) >= 8, list);
        }
    }

    private static readonly Dictionary<string, (Func<SimScript, SimScript> Steps, float From, bool Rests)> Settings = new()
    {
        ["spawn"] = (s => s, 0f, true),
        ["a respawn after a walk"] = (s => s.Stick(4f, 1f).At(5).Kill(new Vector3(0, 300, 400)).Stick(5f, 0f), 8f, true),
        // off the edge: the bottom bound respawns it, high up by its falling speed, to a hard limp landing
        ["a fall off the edge"] = (s => s.At(5).Place(new Vector3(25, 0.4f, 0)), 7f, true),
        ["a place"] = (s => s.At(5).Place(new Vector3(1, 0.4f, -2)), 5f, false),
        ["a walk and a stop"] = (s => s.Stick(5f, 1f).Stick(6.5f, 0f), 6.5f, false),
        ["a jump"] = (s => s.At(5).Buttons(jump: true).At(5.1f).Buttons(jump: false), 5.2f, false),
        ["a walk, then the camera turned round"] = (s => s.Stick(4f, 1f).Stick(5f, 0f).Camera(6f, 180f, 10), 6f, false),
    };

    /// <summary>
    /// Once it is up after a spawn or a respawn (the limp landing and rest first), or back on its
    /// feet after being placed, walking, jumping or turning round, with no input it stays within
    /// 0.3 m for 4 s, on every spawn spin.
    /// </summary>
    [Theory]
    [InlineData("spawn")]
    [InlineData("a respawn after a walk")]
    [InlineData("a fall off the edge")]
    [InlineData("a place")]
    [InlineData("a walk and a stop")]
    [InlineData("a jump")]
    [InlineData("a walk, then the camera turned round")]
    public void Left_alone_it_stands_still(string after)
    {
        var (steps, from, rests) = Settings[after];
        var drifts = new List<float>();
        for (var seed = 1; seed <= Spins; seed++)
        {
            var r = Run(seed, from + 9f, steps(Looking(0f)));
            var up = UpAfter(r, from, rests);
            Assert.True(up < from + 4.5, $"by spin {seed} it was not up until {up:F2} s");
            var start = Ground(At(r, up));
            var drift = r.Samples.Where(s => s.T >= up && s.T <= up + 4.0).Max(s => Vector2.Distance(Ground(s.Player!), start));
            drifts.Add(drift);
            Assert.All(r.Samples.Where(s => s.T >= up && s.T <= up + 4.0), s => Assert.Equal("idle", s.Player!.Animation));
        }

        Assert.True(drifts.All(d => d <= 0.3f), string.Join(" ", drifts.Select(d => $"{d:F2}")));
    }

    /// <summary>
    /// When it is up: after a rest, the first moment it stands idle on the ground with its head near
    /// its standing height; otherwise half a second after it is idle on the ground again.
    /// </summary>
    private static double UpAfter(SimReport r, float from, bool rests)
    {
        var limp = !rests;
        foreach (var s in r.Samples.Where(s => s.T >= from + 0.05))
        {
            var p = s.Player!;
            if (p.Animation is "rest" or "spawn" or "fall" or "freeFall" or "jump")
            {
                limp = true;
                continue;
            }

            if (limp && p.Animation == "idle" && p.Grounded && p.Head!.Vec().Y >= 0.85f * CharacterTemplate.StandingHeadHeight)
            {
                return rests ? s.T : s.T + 0.5;
            }
        }

        return double.MaxValue;
    }
}
