/*
 * Checks the playground's geometry and named objects in a live game loop. One test drops a ray at
 * each listed point and compares the height and the object hit with the table; the other looks
 * pieces up by name or tag and then follows the title scene's links. Both get their loop from
 * Playground and dispose it when done. The object lookups and ray casts are static and take no
 * loop, so they must run while that loop is alive.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Content.Tests;

public class PlaygroundTests
{
    /// <summary>
    /// Height gained per metre along the ramp, about 0.268. The row at x = 8 is 2 m from the foot
    /// at x = 6, so it expects about 0.54 m.
    /// </summary>
    private static readonly float Tan15 = MathF.Tan(15f * EulerMath.Deg2Rad);
    /// <summary>
    /// About 1.192 per metre, so the 3 m from x = −6 to x = −9 bring the steep block's top to about
    /// 3.58 m.
    /// </summary>
    private static readonly float Tan50 = MathF.Tan(50f * EulerMath.Deg2Rad);

    /// <summary>Where a ray straight down lands, and on what (null: nothing below, open air).</summary>
    public static TheoryData<float, float, float?, string?> Surfaces => new()
    {
        // the ground, to its edge and past it
        { 0f, -10f, 0f, "Ground" },
        { 19.9f, 19.9f, 0f, "Ground" },
        { 20.2f, 0f, null, null },
        { 0f, -20.2f, null, null },

        // the kerb and the ledge, across their tops and just off them
        { 0f, 7f, 0.15f, "Kerb" },
        { 1.95f, 6.05f, 0.15f, "Kerb" },
        { 0f, 5.95f, 0f, "Ground" },
        { 0f, 13f, 1.2f, "Ledge" },
        { -1.95f, 13.95f, 1.2f, "Ledge" },
        { 0f, 14.05f, 0f, "Ground" },

        // the 15° ramp starts at the ground at x = 6 and reaches its platform at x = 14
        { 5.95f, 0f, 0f, "Ground" },
        { 6.05f, 0f, 0.05f * Tan15, "GentleRamp" },
        { 8f, 1.9f, 2f * Tan15, "GentleRamp" },
        { 10f, -1.9f, 4f * Tan15, "GentleRamp" },
        { 13.95f, 0f, 7.95f * Tan15, "GentleRamp" },
        { 14.05f, 0f, 8f * Tan15, "GentlePlatform" },
        { 17.9f, 1f, 8f * Tan15, "GentlePlatform" },
        { 10f, 2.1f, 0f, "Ground" },

        // the 50° ramp starts at the ground at x = −6 and reaches its block at x = −9
        { -5.95f, 0f, 0f, "Ground" },
        { -6.05f, 0f, 0.05f * Tan50, "SteepRamp" },
        { -7.5f, 1.9f, 1.5f * Tan50, "SteepRamp" },
        { -8.95f, -1.9f, 2.95f * Tan50, "SteepRamp" },
        { -9.05f, 0f, 3f * Tan50, "SteepBlock" },
        { -11.9f, 0f, 3f * Tan50, "SteepBlock" },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Every_surface_stands_at_its_height(float x, float z, float? top, string? name)
    {
        using var loop = Playground();
        // The ray starts at y = 10, above the tallest surface in the table, and reaches down to y
        // = −20, so a miss means open air well below the ground.
        var hit = PhysicsQuery.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out var h, 30f);
        // A row without a height expects a miss, and there is then no hit to compare the remaining
        // values with.
        if (top is null)
        {
            Assert.False(hit, $"something at ({x}, {z}): {(hit ? h.collider.gameObject.Name : "")}");
            return;
        }

        Assert.True(hit, $"nothing under ({x}, {z})");
        Assert.Equal(name, h.collider.gameObject.Name);
        Assert.True(MathF.Abs(h.point.Y - top.Value) < 0.005f, $"top at ({x}, {z}) is {h.point.Y}, expected {top}");
        // What was hit must be fixed scenery: a collider on a rigidbody could move away from its
        // listed height.
        Assert.Null(h.collider.attachedRigidbody);
    }

    [Fact]
    public void The_playground_has_its_named_pieces_and_the_title_leads_to_it()
    {
        using var loop = Playground();
        var crate = GameObject.Find("Crate")!;
        // The centre at 0.25 is half of the 0.5 m box, so the crate's underside sits exactly at
        // ground height, y = 0.
        Assert.Equal(new Vector3(2f, 0.25f, 3f), crate.transform.Position);
        Assert.Equal(5f, crate.GetComponent<Rigidbody>()!.mass);
        Assert.Equal(new Vector3(0.5f), crate.GetComponent<BoxCollider>()!.size);

        var bottom = GameObject.FindWithTag("BottomBound")!;
        Assert.Equal(("BottomBound", -10f), (bottom.Name, bottom.transform.Position.Y));
        var spawn = GameObject.Find("SpawnPoint")!;
        Assert.Equal(Vector3.Zero, spawn.transform.Position);
        Assert.True(Vector3.Distance(spawn.transform.Forward, Vector3.UnitZ) < 1e-5f);
        Assert.NotNull(GameObject.FindWithTag("Player"));
        Assert.NotNull(Engine.Rendering.Camera.main);

        // the menu's old name still opens it, and its extras lead here
        Assert.Equal(TitleScene.SceneName, SceneCatalog.All[0].Name);
        Assert.Equal(TitleScene.SceneName, SceneCatalog.DefaultPlay);
        // Loading by the alias must give a scene that carries the title's real name. It comes
        // after the lookups above because they need the playground loaded.
        Assert.Equal(TitleScene.SceneName, loop.Scenes.LoadSceneNow(SceneCatalog.TitleAlias).Name);
        Assert.Contains(Content.Interface.Menu.MenuLayout.Extras, e => e.Scene == "playground");
    }

    /// <summary>
    /// The scenes must be registered before one can be loaded by name. One frame at 60 Hz is run
    /// before the loop is handed over, and the caller has to dispose it.
    /// </summary>
    private static GameLoop Playground()
    {
        var loop = new GameLoop();
        SceneCatalog.RegisterAll(loop.Scenes);
        loop.Scenes.LoadSceneNow("playground");
        loop.RunFrame(1f / 60f);
        return loop;
    }
}
