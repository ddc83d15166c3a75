using Ragwork.Input;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ragwork.Engine.Input;

namespace Ragwork.Content.Tests;

/// <summary>
/// The same script and seed give the same game in separate launches. Inside one process the
/// physics library's hash order is fixed, so only two processes show a run that depends on it.
/// </summary>
public class LaunchDeterminismTests
{
    /// <summary>A busy playground minute: grabs, carrying, letting go, both hands, a hang, jumps and a knock-out.</summary>
    private static string BusyScript()
    {
        var s = new SimScript();
        void Stick(float at, float v, float h = 0) => s.At(at).Axes(vertical: v, horizontal: h);
        void Button(float at, string name, bool down) => s.Button(at, name, down);
        void Camera(float at, float yaw, float pitch) => s.Camera(at, yaw, pitch);
        void Place(float at, float x, float z) => s.Place(at, x, 0.4f, z);
        void Drag(float at, string button, int frames, float value) => s.Drag(at, button, frames, value);

        // the crate: reach down, lift, carry, drop
        Camera(1, 0, 0);
        Stick(3.5f, 1);
        Stick(4.1f, 0);
        Place(5, 1.76f, 2.3f);
        Camera(5.3f, 0, 60);
        Drag(6, "RightHand", 72, -1);
        Camera(7.5f, 0, -30);
        Drag(7.6f, "RightHand", 90, 1);
        Stick(10, 1);
        Stick(11.2f, 0);
        Button(12.5f, "RightHand", true);
        Button(12.6f, "RightHand", false);

        // the brick in both hands, one lets go, the other carries it off
        Camera(14, 0, 15);
        Place(14.5f, -1f, 2.45f);
        Camera(15, 0, 75);
        Drag(15.1f, "Hands", 100, -1);
        Button(18, "LeftHand", true);
        Button(18.1f, "LeftHand", false);
        Stick(19, 0.6f, 0.4f);
        Stick(20.5f, 0);
        Button(21, "RightHand", true);
        Button(21.1f, "RightHand", false);

        // the bar: arms up, jump, hang, let go
        Camera(22, 0, 0);
        Place(22.5f, -4f, 4.05f);
        Drag(23, "Hands", 150, 1);
        Button(26, "Jump", true);
        Button(26.2f, "Jump", false);
        Button(30, "Hands", true);
        Button(30.1f, "Hands", false);

        // wander, jump about, look round, go limp, get knocked out
        Stick(31, 1, 0.5f);
        s.At(32).Look(300, -40);
        Button(33, "Jump", true);
        Button(33.2f, "Jump", false);
        Stick(34, -1, 0);
        Button(35, "Rest", true);
        Button(35.5f, "Rest", false);
        Stick(36, 0, 0);
        s.At(37).Kill(new Vector3(0, 300, -500));
        return s.Json();
    }

    /// <summary>
    /// A random 40 s of play around the props: the stick, jumps, looks, placing, going limp and
    /// hand drags that hold on or let go. Seeded, so each one is the same script every time.
    /// </summary>
    private static string RandomScript(int seed)
    {
        (float X, float Z)[] spots = [(1.76f, 2.3f), (-1f, 2.45f), (3.76f, 5.1f), (-4f, 4.05f), (0f, 11.2f), (6f, 8f)];
        string[] hands = ["LeftHand", "RightHand", "Hands"];
        var r = new Random(seed);
        float U(float a, float b) => a + ((float)r.NextDouble() * (b - a));
        var s = new SimScript();
        for (var t = 1f; t < 39f; t += U(0.3f, 2f))
        {
            switch (r.Next(9))
            {
                case 0 or 1:
                    s.At(t).Axes(vertical: U(-1, 1), horizontal: U(-1, 1));
                    break;
                case 2:
                    s.At(t).Buttons(jump: true).At(t + 0.2f).Buttons(jump: false);
                    break;
                case 3:
                    s.At(t).Look(U(-300, 300), U(-60, 60));
                    break;
                case 4:
                    s.At(t).Camera(U(-180, 180), U(-30, 80));
                    break;
                case 5:
                    var (x, z) = spots[r.Next(spots.Length)];
                    s.At(t).Place(new Vector3(x + U(-0.3f, 0.3f), 0.4f, z + U(-0.3f, 0.3f)));
                    break;
                case 6:
                    s.At(t).Buttons(rest: true).At(t + 0.3f).Buttons(rest: false);
                    break;
                default:
                    var b = hands[r.Next(hands.Length)];
                    var axis = ControlNames.DragAxisOf(b)!;
                    var frames = r.Next(10, 121);
                    var v = r.Next(2) == 0 ? -1 : 1;
                    s.At(t).Button(b, true);
                    for (var i = 1; i <= frames; i++)
                    {
                        s.At(t + (i / 60f)).Axis(axis, v);
                    }

                    s.At(t + ((frames + 1) / 60f)).Axis(axis, 0);
                    if (r.NextDouble() < 0.6)
                    {
                        s.At(t + U(1, 4)).Button(b, false);
                    }

                    break;
            }
        }

        return s.Json();
    }

    public static TheoryData<string> Scripts => new() { "busy", "random 0", "random 9", "random 37" };

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task A_playground_script_gives_the_same_report_in_two_launches(string which)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"ragwork-launch-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "script.json");
            File.WriteAllText(script, which == "busy" ? BusyScript() : RandomScript(int.Parse(which[7..], CultureInfo.InvariantCulture)));
            var runs = Enumerable.Range(0, 2)
                .Select(i => Task.Run(() => Sim(script, Path.Combine(dir, $"report{i}.json"))))
                .ToArray();
            var reports = await Task.WhenAll(runs);
            var first = Comparable(reports[0]);
            var second = Comparable(reports[1]);
            if (which == "busy")
            {
                // the script really works the hands: the crate and the brick are taken and let go
                var words = first["actions"]!.AsArray().Select(a => (string)a!["word"]!).ToList();
                Assert.Contains("Grab_Crate", words);
                Assert.Contains("Release_Crate", words);
                Assert.Contains("Grab_Brick", words);
            }

            Assert.Equal(first.ToJsonString(), second.ToJsonString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The report without its timings, which are the machine's and not the game's.</summary>
    private static JsonObject Comparable(string reportPath)
    {
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        report.Remove("perf");
        report.Remove("wallSeconds");
        return report;
    }

    private static string Sim(string script, string report)
    {
        SimProcess.Run(
            [
                "--scene", "playground", "--seconds", "40", "--input", script, "--report", report, "--sample", "0.05",
                "--track", "Crate,Brick,Heavy,hand.L,hand.R,pelvis,head", "--seed", "7",
            ],
            "the playground run");
        return report;
    }
}
