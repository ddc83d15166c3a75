/*
 * Loads the real harbour scene into a game loop and checks it by ray, by component search and by
 * letting it run. Each test calls Harbour, which registers the scenes, loads this one and steps a
 * chosen number of frames; the test then disposes the loop through using. PhysicsQuery and
 * GameObject.FindObjectsOfType take no loop argument, so they are asked only after Harbour has
 * returned. Single objects are looked up by name through Find, which ties the tests to the names
 * the scene gives its parts.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Tests.Harbour;

/// <summary>The harbour as built: its decks at their heights over the water, and the rules its moving things keep.</summary>
public class HarbourSceneTests
{
    /// <summary>Where a ray straight down lands, and on what.</summary>
    public static TheoryData<float, float, float, string> Surfaces => new()
    {
        { 5f, -10f, HarbourScene.DeckTop, "QuayDeck" },
        { 15.9f, 1.8f, HarbourScene.DeckTop, "QuayCoping" },
        { 6f, 12f, -HarbourScene.WaterDepth, "SeaBed" },
        { 0f, 25f, HarbourScene.DeckTop, "Jetty" },
        { 0f, 21f, HarbourScene.LandingTop, "JettyLanding" },
        { 0f, 40f, HarbourScene.IslandTop, "Island" },
        { -12f, 42f, HarbourScene.PlateauTop, "Plateau" },
        { -20f, 40f, HarbourScene.CliffTop, "Cliff" },
        { 16f, 58f, HarbourScene.IslandTop, "YardPier" },
        { 16f, 65f, HarbourScene.BalconyTop, "Balcony" },
        { 6.35f, 66.8f, HarbourScene.BalconyTop, "RampLanding" },
        { -2f, 55f, -HarbourScene.WaterDepth, "SeaBed" },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Every_deck_stands_at_its_height(float x, float z, float top, string name)
    {
        using var loop = Harbour();
        // The ray starts at y = 20 and is 40 long, so it covers heights down to y = −20. It comes
        // from above, so a part laid over a deck would be met first and change the name as well as
        // the height.
        Assert.True(PhysicsQuery.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out var h, 40f), $"nothing at ({x}, {z})");
        Assert.Equal(name, h.collider.gameObject.Name);
        Assert.Equal(top, h.point.Y, 3);
    }

    [Theory]
    [InlineData(52f, 2f)]
    [InlineData(58.5f, 3.6f)]
    [InlineData(65.9f, 6f)]
    public void The_ramp_climbs_at_fifteen_degrees_from_its_foot_by_the_gate(float z, float top)
    {
        using var loop = Harbour();
        Assert.True(PhysicsQuery.Raycast(new Vector3(6.35f, 20f, z), -Vector3.UnitY, out var h, 40f));
        Assert.Equal("Ramp", h.collider.gameObject.Name);
        // The expected height is the island's top plus the run from the ramp's foot times tan 15°
        // ≈ 0.268, so 10 m along climbs about 2.68 m.
        Assert.Equal(HarbourScene.IslandTop + ((z - HarbourScene.RampFrom) * MathF.Tan(15f * MathF.PI / 180f)), h.point.Y, 2);
        // The formula above moves with the scene's own constants; this band of 0.6 m around plain
        // numbers also fails when the constants themselves shift the ramp.
        Assert.InRange(h.point.Y, top - 0.6f, top + 0.6f);
    }

    [Fact]
    public void Every_loose_thing_and_moving_part_comes_back_with_the_player_and_levers_name_their_handles()
    {
        using var loop = Harbour();
        // A body under a Player component counts as the player's even without the tag, so both are
        // tested.
        var bodies = GameObject.FindObjectsOfType<Rigidbody>().Where(b => !b.gameObject.CompareTag("Player") && b.GetComponentInParent<Ragwork.Character.Player>() is null).ToList();
        Assert.NotEmpty(bodies);
        foreach (var b in bodies)
        {
            // the golem, the still carriers of levers and the dials (a locked dial stays locked, as the clock keeps its count) stay
            if (b.GetComponentInParent<BossScript>() is not null || b.GetComponent<ArrowScript>() is not null || (b.isKinematic && b.GetComponent<GateMechanism>() is null))
            {
                continue;
            }

            Assert.True(b.GetComponent<Respawnable>() is not null, b.gameObject.Name + " does not come back");
        }

        foreach (var lever in GameObject.FindObjectsOfType<PhysicsLever>())
        {
            Assert.Equal(lever.gameObject.Name + "Handle", lever.rigidbody!.gameObject.Name);
        }

        // Reversing the ascending sort puts CastOffLever before BrakeLever whatever order the
        // search returns, and comparing the whole list also fails on a third lever.
        Assert.Equal(["CastOffLever", "BrakeLever"], GameObject.FindObjectsOfType<PhysicsLever>().Select(l => l.gameObject.Name).Order().Reverse());
    }

    [Fact]
    public void The_cannonballs_and_the_ore_chunk_are_bullets_and_the_golem_sees_through_the_grating_but_not_the_walls()
    {
        using var loop = Harbour();
        foreach (var name in new[] { "Cannonball1", "Cannonball2", "OreChunk" })
        {
            var go = Find(name);
            Assert.Equal(HarbourScene.BulletTag, go.Tag);
        }

        var boss = Find("Boss").GetComponent<BossScript>()!;
        Assert.False(boss.losLayer.Contains(Find("Balcony").Layer));
        Assert.False(boss.losLayer.Contains(Find("Rail").Layer));
        Assert.True(boss.losLayer.Contains(Find("YardWallW").Layer));
        Assert.Equal(HarbourScene.GolemSearchingDelay, boss.searchingDelay);
    }

    [Fact]
    public void The_punt_floats_at_its_own_draft_moored_at_the_quay()
    {
        // 300 frames are five seconds at 60 a second, time for the punt to settle before its
        // height is held to a centimetre.
        using var loop = Harbour(300);
        var boat = Find("Boat");
        var floater = boat.GetComponent<FloatingMesh>()!;
        Assert.NotNull(floater.water);
        Assert.InRange(boat.transform.Position.Y, HarbourScene.BoatRestY - 0.01f, HarbourScene.BoatRestY + 0.01f);
        Assert.InRange(boat.transform.Position.Z, HarbourScene.BoatCentreZ - 0.6f, HarbourScene.BoatCentreZ + 0.6f);
        // A dot product of 0.999 allows a tilt of about 2.5°.
        Assert.True(Vector3.Dot(boat.transform.Up, Vector3.UnitY) > 0.999f, "the punt lists");
    }

    [Fact]
    public void With_everything_moving_a_warm_frame_allocates_nothing()
    {
        using var loop = Harbour(60);

        // the trolley tows the punt, the cart rolls off its chock, the golem walks its round
        foreach (var lever in new[] { "CastOffLever", "BrakeLever" })
        {
            // a handle left still has gone to sleep; turning its target does not wake it
            Find(lever + "Handle").GetComponent<Rigidbody>()!.WakeUp();
            Find(lever).GetComponent<PhysicsLever>()!.TurnOn();
        }
        Frames(loop, 240);
        // ToList reads the positions now; left lazy, the query would run in the checking loop
        // below and compare each position with itself.
        var moving = new[] { "Trolley", "Boat", "Cart", "Boss" }.Select(n => (n, Find(n).transform.Position)).ToList();

        // The smallest of three windows is kept, so a one-off allocation in one of them passes,
        // while code that allocates every frame leaves all three above zero.
        var least = long.MaxValue;
        for (var pass = 0; pass < 3; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(loop, 60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        foreach (var (name, at) in moving)
        {
            Assert.True(Vector3.Distance(Find(name).transform.Position, at) > 1f, $"{name} did not move from {at}: lever {Find("CastOffLever").GetComponent<PhysicsLever>()!.angle}, trolley {Find("Trolley").transform.Position}");
        }

        Assert.Equal(0, least);
    }

    private static GameObject Find(string name) =>
        GameObject.FindObjectsOfType<Transform>(true).FirstOrDefault(t => t.gameObject.Name == name)?.gameObject ?? throw new Xunit.Sdk.XunitException("no " + name);

    private static void Frames(GameLoop loop, int n)
    {
        for (var i = 0; i < n; i++)
        {
            loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// The caller owns the returned loop and must dispose it. Registration comes first because the
    /// scene is loaded by its name.
    /// </summary>
    private static GameLoop Harbour(int frames = 1)
    {
        var loop = new GameLoop();
        SceneCatalog.RegisterAll(loop.Scenes);
        loop.Scenes.LoadSceneNow(HarbourScene.SceneName);
        Frames(loop, frames);
        return loop;
    }
}
