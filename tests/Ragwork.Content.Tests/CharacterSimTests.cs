using System.Numerics;
using Ragwork.Runner.Commands;
using Ragwork.Runner;
using Ragwork.Content.Character;
using Ragwork.Content.Scenes;

namespace Ragwork.Content.Tests;

/// <summary>
/// The character on the playground as a player would try it, through the headless runner: the
/// thresholds are loose enough to hold on any machine, tight enough to catch a character that
/// cannot stand, walk, climb a kerb, jump, rest or come back.
/// </summary>
public class CharacterSimTests
{
    /// <summary>The head's height above the feet at the rig's standing pose.</summary>
    private const float Standing = CharacterTemplate.StandingHeadHeight;

    /// <summary>By then the spawned character has rested and got up.</summary>
    private const float Up = 4f;

    private static SimReport Run(float seconds, SimScript script, float sample = 0.1f) =>
        SimRunner.Run(new SimOptions
        {
            Scene = "playground",
            Seconds = seconds,
            Script = script.Script(),
            SampleInterval = sample,
        });

    private static IEnumerable<(double T, SimPlayer P)> Between(SimReport r, double from, double to) =>
        r.Samples.Where(s => s.T >= from - 1e-6 && s.T <= to + 1e-6 && s.Player is not null).Select(s => (s.T, s.Player!));

    private static SimPlayer At(SimReport r, double t) => r.Samples.First(s => s.T >= t - 1e-6).Player!;

    [Fact]
    public void After_the_spawn_rest_it_stands_still_upright_and_idle()
    {
        var r = Run(Up + 10f, new SimScript());
        Assert.Contains(r.Samples, s => s.Player?.Animation == "spawn" || s.Player?.Animation == "rest");
        foreach (var (t, p) in Between(r, Up, Up + 10f))
        {
            Assert.True(p.Head!.Vec().Y >= 0.85f * Standing, $"head at {p.Head!.Vec().Y:F2} at {t:F1} s");
            Assert.True(p.Animation == "idle", $"{p.Animation} at {t:F1} s");
        }

        // standing still means staying put, not creeping away
        var drift = At(r, Up + 10f).Root.Vec() - At(r, Up).Root.Vec();
        Assert.True(new Vector2(drift.X, drift.Z).Length() < 0.5f, $"drifted {drift}");
    }

    [Fact]
    public void Full_stick_forward_walks_along_z_steps_up_the_kerb_and_stops_at_the_ledge()
    {
        var r = Run(Up + 6f, new SimScript().Stick(Up, 1));
        var walking = Between(r, Up, Up + 6f).ToList();
        foreach (var (t, p) in walking)
        {
            Assert.DoesNotContain(p.Animation, new[] { "rest", "fall", "freeFall", "jump" });
            Assert.True(p.Head!.Vec().Y - GroundUnder(p) >= 0.8f * Standing, $"head at {p.Head!.Vec().Y:F2} at {t:F1} s");
        }

        // once under way and before the ledge: 2 to 3 m/s on the whole, heading along +z; no
        // second of it much off that (riding over the kerb and off it lurches a little)
        var start = At(r, Up + 1.0).Root.Vec();
        var last = start;
        var lastT = Up + 1.0;
        for (var t = Up + 1.0; t + 1.0 <= Up + 6f; t += 0.5)
        {
            var a = At(r, t).Root.Vec();
            var b = At(r, t + 1.0).Root.Vec();
            if (b.Z > 11f)
            {
                break;
            }

            var d = new Vector2(b.X - a.X, b.Z - a.Z);
            Assert.InRange(d.Length(), 1.8f, 3.4f);
            Assert.True(MathF.Abs(MathF.Atan2(d.X, d.Y)) * 180f / MathF.PI <= 10f, $"heading {d} at {t:F1} s");
            last = b;
            lastT = t + 1.0;
        }

        var mean = new Vector2(last.X - start.X, last.Z - start.Z).Length() / (float)(lastT - (Up + 1.0));
        Assert.InRange(mean, 2f, 3f);

        // over the kerb on the way: the ball rode up onto it
        Assert.Contains(walking, w => w.P.Root.Vec().Z is > PlaygroundScene.KerbFrom + 0.3f and < PlaygroundScene.KerbTo - 0.3f && w.P.Root.Vec().Y > CharacterTemplate.BallRadius + 0.1f);

        // and the ledge's face stopped it
        var end = At(r, Up + 6f).Root.Vec();
        Assert.InRange(end.Z, PlaygroundScene.LedgeFrom - 1f, PlaygroundScene.LedgeFrom);
        Assert.True(end.Y < PlaygroundScene.LedgeTop - 0.2f, "it did not climb the ledge");
    }

    private static float GroundUnder(SimPlayer p)
    {
        var at = p.Root.Vec();
        return at.Z is > PlaygroundScene.KerbFrom and < PlaygroundScene.KerbTo && MathF.Abs(at.X) < PlaygroundScene.WayHalfWidth ? PlaygroundScene.KerbTop : 0f;
    }

    [Fact]
    public void With_the_camera_turned_the_same_stick_walks_along_x_and_up_the_gentle_ramp()
    {
        var r = Run(Up + 7f, new SimScript().Camera(1, 90, 10).Stick(Up, 1));
        var a = At(r, Up + 1f).Root.Vec();
        var b = At(r, Up + 2f).Root.Vec();
        Assert.True(b.X - a.X > 1.8f && MathF.Abs(b.Z - a.Z) < 0.5f, $"from {a} to {b}");

        // the 15° ramp starts at x = 6; its surface is 8·tan 15° ≈ 2.1 up at x = 14
        var top = Between(r, Up, Up + 7f).Max(s => s.P.Root.Vec().Y);
        Assert.True(top > 1.8f, $"highest root {top:F2}");
        Assert.DoesNotContain(Between(r, Up, Up + 7f), s => s.P.Animation is "slide" or "rest");
    }

    [Fact]
    public void The_steep_ramp_makes_it_slide()
    {
        var r = Run(Up + 8f, new SimScript().Camera(1, -90, 10).Stick(Up, 1));
        Assert.Contains(Between(r, Up, Up + 8f), s => s.P.Animation == "slide");
        Assert.True(Between(r, Up, Up + 8f).Min(s => s.P.Root.Vec().X) < -6f, "it never reached the ramp");
    }

    [Fact]
    public void A_jump_from_standing_lifts_it_and_it_lands_on_its_feet()
    {
        var r = Run(Up + 4f, new SimScript().At(Up).Buttons(jump: true).At(Up + 0.1f).Buttons(jump: false), 1f / 60f);
        var before = At(r, Up).Root.Vec().Y;
        var samples = Between(r, Up, Up + 4f).ToList();
        Assert.Contains(samples, s => s.P.Animation == "jump");
        Assert.True(samples.Max(s => s.P.Root.Vec().Y) - before >= 0.5f, $"rose {samples.Max(s => s.P.Root.Vec().Y) - before:F2}");

        // back on the ground within 2 s of the jump, standing, never knocked limp
        Assert.DoesNotContain(samples, s => s.P.Animation == "rest");
        var landed = samples.First(s => s.T > Up + 0.3 && s.P.Grounded).T;
        Assert.True(landed < Up + 2.0, $"landed at {landed:F2}");
        foreach (var (t, p) in samples.Where(s => s.T >= Up + 2.0))
        {
            Assert.True(p.Animation is "idle" or "run", $"{p.Animation} at {t:F2}");
        }

        Assert.True(At(r, Up + 3.5).Head!.Vec().Y >= 0.8f * Standing);
    }

    [Fact]
    public void Holding_jump_jumps_again_only_after_both_blocks()
    {
        var r = Run(Up + 4f, new SimScript().At(Up).Buttons(jump: true), 1f / 60f);
        var standing = At(r, Up).Root.Vec().Y;

        // a take-off is the root rising through 0.25 m above its standing height
        var takeOffs = new List<double>();
        var wasUp = false;
        foreach (var (t, p) in Between(r, Up, Up + 4f))
        {
            var up = p.Root.Vec().Y > standing + 0.25f;
            if (up && !wasUp)
            {
                takeOffs.Add(t);
            }

            wasUp = up;
        }

        Assert.True(takeOffs.Count >= 2, $"{takeOffs.Count} jumps");
        for (var i = 1; i < takeOffs.Count; i++)
        {
            Assert.True(takeOffs[i] - takeOffs[i - 1] >= 0.5, $"jumps at {takeOffs[i - 1]:F2} and {takeOffs[i]:F2}");
        }
    }

    [Fact]
    public void Holding_rest_goes_limp_and_letting_go_stands_it_up_again()
    {
        var r = Run(Up + 7f, new SimScript().At(Up).Buttons(rest: true).At(Up + 2f).Buttons(rest: false));
        Assert.Equal("rest", At(r, Up + 1f).Animation);
        // limp, it either falls flat or slumps folded over the ball, the head some 0.6 m up
        Assert.True(At(r, Up + 2f).Head!.Vec().Y < 0.65f * Standing, "it never went limp");
        var up = Between(r, Up + 2f, Up + 7f).First(s => s.P.Head!.Vec().Y >= 0.85f * Standing && s.P.Animation == "idle").T;
        Assert.True(up <= Up + 2f + 3f, $"stood at {up:F1}");
    }

    [Fact]
    public void Dropped_from_six_metres_it_lands_hard_rests_and_gets_up()
    {
        var r = Run(Up + 8f, new SimScript().At(Up).Place(new Vector3(0, 6.4f, 0)));
        var after = Between(r, Up, Up + 8f).ToList();
        Assert.True(after.Take(5).Max(s => s.P.Root.Vec().Y) > 6f, "it was never placed up there");
        var rested = after.First(s => s.P.Animation == "rest").T;
        Assert.True(rested < Up + 2f);
        Assert.True(After(after, rested).Any(s => s.P.Animation == "idle" && s.P.Head!.Vec().Y >= 0.85f * Standing), "it never got up");
    }

    private static IEnumerable<(double T, SimPlayer P)> After(IEnumerable<(double T, SimPlayer P)> s, double t) => s.Where(x => x.T > t);

    [Fact]
    public void A_kill_rests_it_and_brings_it_back_at_the_spawn_point_three_seconds_later()
    {
        var kill = Up + 1f;
        var r = Run(kill + 6f, new SimScript().Stick(Up, 1).At(kill).Kill(new Vector3(0, 300, 400)).Stick(kill, 0));
        Assert.Equal("rest", At(r, kill + 0.1).Animation);
        Assert.True(At(r, kill + 2.9).Root.Vec().Z > 2f, "it was never thrown or walked away from the spawn");
        var back = At(r, kill + 3.1);
        Assert.True(new Vector2(back.Root.Vec().X, back.Root.Vec().Z).Length() < 0.5f, $"at {back.Root.Vec()}");
        Assert.True(back.Animation is "spawn" or "rest");
        Assert.Contains(Between(r, kill + 3.1, kill + 6f), s => s.P.Animation == "idle");
    }

    [Fact]
    public void Walking_off_the_edge_brings_it_back_once_it_drops_below_the_bottom_bound()
    {
        var r = Run(Up + 9f, new SimScript().At(Up).Place(new Vector3(0, 0.4f, 17.5f)).Stick(Up + 0.5f, 1).Stick(Up + 3f, 0));
        var s = Between(r, Up, Up + 9f).ToList();
        var lowest = s.Min(x => x.P.Root.Vec().Y);
        Assert.True(lowest < -5f, $"lowest {lowest:F1}");
        var back = s.First(x => x.T > Up + 1f && x.P.Root.Vec().Y > -1f && new Vector2(x.P.Root.Vec().X, x.P.Root.Vec().Z).Length() < 1f);
        Assert.True(s.Where(x => x.T < back.T).Min(x => x.P.Root.Vec().Y) > -10.5f - 3f, "it fell far past the bound first");
    }

    [Fact]
    public void Two_runs_of_one_script_give_identical_reports_and_the_warm_step_allocates_nothing()
    {
        var steps = new SimScript().At(4).Axes(vertical: 1, horizontal: 0.4f).At(5).Buttons(jump: true).At(5.2f).Buttons(jump: false)
            .At(6).Look(300, -40).At(7).Kill(new Vector3(100, 200, 0));
        var a = Run(11f, steps);
        var b = Run(11f, steps);
        Assert.Equal(Strip(SimReportWriter.ToJson(a)), Strip(SimReportWriter.ToJson(b)));

        // the character's step allocates nothing: what is left is the physics library's own
        // bookkeeping of new touches, a few hundred bytes every few seconds; one small object per
        // step in our code would be 24 bytes or more
        Assert.True(a.Perf.AllocatedBytesPerFixedStep < 16, $"{a.Perf.AllocatedBytesPerFixedStep} B per step");
    }

    // the timing figures differ from run to run by nature
    private static string Strip(string json)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        doc.Remove("perf");
        doc.Remove("wallSeconds");
        return doc.ToJsonString();
    }

    [Fact]
    public void The_controls_report_their_action_words()
    {
        // a drag counts as looking once it has gone on for a quarter of a second: twenty frames of it
        var script = new SimScript().Stick(1, 1).Stick(2, 0);
        for (var i = 0; i < 40; i++)
        {
            script.At(SimScript.Written(2.2 + (i / 60.0), 4)).Look(20, 0);
        }

        var r = Run(6f, script.At(3).Buttons(rightHand: true).At(3.1f).Buttons(rightHand: false)
            .At(4).Buttons(hands: true).At(4.1f).Buttons(hands: false).At(5).Buttons(hands: true).At(5.1f).Buttons(hands: false));
        var words = r.Actions.Select(a => a.Word).ToList();
        foreach (var w in new[] { "Move", "Look", "grab_button_release", "RestHands" })
        {
            Assert.Contains(w, words);
        }
    }
}
