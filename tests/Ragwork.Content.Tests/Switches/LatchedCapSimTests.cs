using System.Globalization;
using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Art;
using Ragwork.Content.Character;
using Ragwork.Content.Level;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.Runner;
using Xunit.Abstractions;

namespace Ragwork.Content.Tests.Switches;

/// <summary>
/// The character walks over a latched button in its way, on the floor and on a heavy loose slab,
/// and keeps walking as steered: a latched cap is locked in place, and on a slab it rides along
/// with it without taking the slab (and the character on it) anywhere.
/// </summary>
public class LatchedCapSimTests(ITestOutputHelper output)
{
    private const float Up = 4f;
    private const int Spins = 10;

    /// <summary>Where the switch sits: the way runs along +z over it.</summary>
    private static readonly Vector3 CapAt = new(0f, 0f, 2.5f);

    private static readonly Vector3 SlabAt = new(0f, 0.05f, 3f);

    [Theory]
    [InlineData("floor", "button")]
    [InlineData("slab", "button")]
    [InlineData("slab", "key")]
    public void Walking_over_a_latched_cap_it_keeps_its_pace_and_the_slab_stays_put(string mount, string kind)
    {
        var fixture = new CapFixture(mount, kind);

        // up to the cap, over it and on along the way
        var script = new SimScript().At(Up).SteerTo(CapAt.X, CapAt.Z).WhenNear(CapAt.X, CapAt.Z, 0.45f).SteerTo(CapAt.X, 30f);
        var fails = new List<string>();
        for (var seed = 1; seed <= Spins; seed++)
        {
            var r = script.RunTest(fixture, Up + 9f, seed: seed, sample: 0.25f, "Slab");
            if (Check(r) is { } why)
            {
                fails.Add($"seed {seed}: {why}");
            }
        }

        var passed = Spins - fails.Count;
        output.WriteLine($"{mount} {kind}: {passed}/{Spins} {string.Join("; ", fails)}");
        Assert.True(passed >= 9, $"{mount} {kind}: {passed}/{Spins}: {string.Join("; ", fails)}");
    }

    private static string? Check(SimReport r)
    {
        if (!r.Actions.Any(a => a.Word == "ActivatorOn"))
        {
            return "the cap never latched";
        }

        Vector2 Ground(double t)
        {
            var p = r.Samples.First(s => s.T >= t - 1e-6).Player!.Root;
            return new Vector2(p[0], p[2]);
        }

        // under way from a second after the stick, at a walker's pace, and along the way: no stop
        // at the cap, and no ride faster than it walks
        for (var t = Up + 1.0; t + 1.0 <= Up + 8.0; t += 0.5)
        {
            var d = Ground(t + 1.0) - Ground(t);
            if (d.Y < 1.2f || d.Length() > 4f)
            {
                return string.Create(CultureInfo.InvariantCulture, $"moved {d.X:F1}, {d.Y:F1} m in the second from {t:F1} s");
            }
        }

        var slab = r.Samples.Select(s => s.Objects.TryGetValue("Slab", out var o) ? o.Vec() : SlabAt).Max(p => Vector3.Distance(p, SlabAt));
        return slab > 0.5f ? string.Create(CultureInfo.InvariantCulture, $"the slab went {slab:F1} m") : null;
    }

    private sealed class CapFixture(string mount, string kind) : ISceneDefinition
    {
        public string Name => $"latched-{kind}-on-{mount}";

        public void Build(Scene scene)
        {
            LevelKit.Block("Floor", new Vector3(-20, -1, -10), new Vector3(20, 0, 50), Looks.Solid(Palette.Stone));
            Rigidbody? carrier = null;
            var at = CapAt;
            if (mount == "slab")
            {
                // a heavy loose slab the character steps up onto, the switch set in its top
                var slab = new GameObject("Slab");
                slab.transform.Position = SlabAt;
                var size = new Vector3(3f, 0.1f, 3f);
                slab.AddComponent<BoxCollider>().size = size;
                Looks.Show(slab, MeshFactory.Box(size), Looks.Solid(Palette.Wood));
                carrier = slab.AddComponent<Rigidbody>();
                carrier.mass = 300f;
                at.Y = SlabAt.Y + (size.Y / 2f);
            }

            if (kind == "key")
            {
                SwitchKit.Key("Latch", at, Quaternion.Identity, 1, mount: carrier);
            }
            else
            {
                SwitchKit.Button("Latch", at, Quaternion.Identity, mount: carrier);
            }

            var spawn = new GameObject("SpawnPoint");
            var bottom = new GameObject("BottomBound") { Tag = "BottomBound" };
            bottom.transform.Position = new Vector3(0, -10, 0);
            var player = CharacterTemplate.Create(Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!;
            player.bottomBound = bottom.transform;
            CameraRig.Create(new Vector3(0, 1, 0), 0f, 15f);
            var level = new GameObject("Level").AddComponent<LevelController>();
            level.quests = [new Quest { taskInTasksBar = "Walk on", spawnPoint = spawn.transform, actionsToComplete = ["Never"] }];
        }
    }
}
