/*
 * Runs a golem and a player on an open floor for ten seconds and writes their state to the test
 * output for reading by eye. It asserts nothing, so it fails only when something throws.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Character;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Animation;
using Xunit.Abstractions;

namespace Ragwork.Content.Tests.Hostiles;

public class GolemSmokeTests(ITestOutputHelper output)
{
    [Fact]
    public void Smoke()
    {
        using var loop = new GameLoop();
        var ground = new GameObject("Ground");
        ground.transform.Position = new Vector3(0, -0.5f, 0);
        // One unit thick and centred at y = −0.5, the floor has its top at y = 0.
        ground.AddComponent<Ragwork.Engine.Physics.BoxCollider>().size = new Vector3(60, 1, 60);
        var player = CharacterTemplate.Create(new Vector3(0, 0, 12), Quaternion.Identity);
        player.SetActive(true);
        var boss = GolemKit.Golem("Boss", new Vector3(0, 0, 0), new Vector3(-8, 0, -8), new Vector3(8, 0, 8), [new(4, 0, 0), new(4, 0, 4), new(-4, 0, 4)], 2f, LayerMask.Everything);
        var a = boss.GetComponent<Animator>()!;
        for (var i = 0; i < 600; i++)
        {
            loop.RunFrame(1f / 60f);
            // Every 30th frame is half a second, which gives 20 lines for the 600 frames.
            if (i % 30 == 0)
            {
                output.WriteLine($"{i} {a.CurrentState?.Name} boss {boss.transform.Position} p {player.transform.Position} d {a.GetFloat("DistanceToPlayer")} dead {Player.instance?.isDead}");
            }
        }
    }
}
