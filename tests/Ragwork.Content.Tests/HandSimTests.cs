using System.Globalization;
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Runner;

namespace Ragwork.Content.Tests;

/// <summary>The hands on the playground as a player would use them, through the headless runner.</summary>
public class HandSimTests
{
    private const float Up = 5f;

    private static IEnumerable<SimSample> Between(SimReport r, double from, double to) =>
        r.Samples.Where(s => s.T >= from - 1e-6 && s.T <= to + 1e-6 && s.Player is not null);

    private static double FirstAction(SimReport r, string word) => r.Actions.First(a => a.Word == word).T;

    [Fact]
    public void The_right_hand_grabs_the_crate_lifts_it_carries_it_and_lets_it_fall()
    {
        var r = new SimScript()
            .Camera(1, 0, 0).Face(Up - 1.5f).Place(Up, 1.76f, 0.4f, 2.3f) // placed standing: a body bent over may land on the crate
            .Camera(Up + 0.3f, 0, 60).Drag(Up + 1, "RightHand", 72, -1) // look down, reach, then lower the arm onto the crate
            .Camera(Up + 2.5f, 0, -30).Drag(Up + 2.6f, "RightHand", 90, 1) // look up, raise the arm
            .Stick(Up + 5, 1).Stick(Up + 6.2f, 0) // walk on with it
            .Button(Up + 7.5f, "RightHand", true).Button(Up + 7.6f, "RightHand", false) // let go
            .Run(Up + 9.5f, "Crate", "hand.R", "pelvis");

        var grabbed = FirstAction(r, "Grab_Crate");
        Assert.True(grabbed < Up + 2.5, $"grabbed at {grabbed:F2}");
        Assert.All(Between(r, grabbed + 0.1, Up + 7.5), s => Assert.Equal(["Crate"], s.Player!.Held));

        // lifted above the hips
        Assert.Contains(Between(r, Up + 3, Up + 5), s => s.Objects["Crate"].Vec().Y > s.Objects["pelvis"].Vec().Y + 0.3f);

        // carried along, never far from the hand
        var before = Between(r, Up + 4.9, Up + 5).First().Objects["Crate"].Vec();
        var after = Between(r, Up + 7.4, Up + 7.5).First().Objects["Crate"].Vec();
        Assert.True(after.Z - before.Z > 2f, $"from {before} to {after}");
        Assert.All(Between(r, Up + 5, Up + 7.5), s => Assert.True(Vector3.Distance(s.Objects["Crate"].Vec(), s.Objects["hand.R"].Vec()) < 1f));

        // let go: announced, and down it goes
        var released = FirstAction(r, "Release_Crate");
        Assert.InRange(released, Up + 7.5, Up + 7.8);
        Assert.Empty(Between(r, released + 0.1, Up + 9.5).Last().Player!.Held);
        var held = Between(r, released - 0.1, released).Last().Objects["Crate"].Vec().Y;
        var landed = Between(r, Up + 9, Up + 9.5).Last().Objects["Crate"].Vec().Y;
        Assert.True(held - landed > 0.5f && landed < 0.45f, $"from {held:F2} to {landed:F2}: it never fell (the kerb's top is 0.15)");
    }

    [Theory]
    [InlineData("RightHand", "hand.R", 1f)]
    [InlineData("LeftHand", "hand.L", -1f)]
    public void One_hand_reaching_down_lands_before_its_own_shoulder_and_the_body_stays_facing_on(string button, string hand, float side)
    {
        var r = new SimScript()
            .Camera(1, 0, 60).Face(Up - 1.5f).Place(Up, 0f, 0.4f, -2f)
            .Drag(Up + 1, button, 60, -1) // reach, then lower that arm alone
            .Run(Up + 4, hand, "upper_arm.L", "upper_arm.R");

        Assert.All(Between(r, Up + 2.5, Up + 4), s =>
        {
            var root = s.Player!.Root.Vec();
            var h = s.Objects[hand].Vec() - root;
            Assert.True(side * h.X is > 0.1f and < 0.3f && h.Z is > 0.5f and < 1.1f, $"hand at {h} from the ball at {s.T:F1}");

            // one-handed reaches turn the shoulders a little toward the reach, never round
            var across = s.Objects["upper_arm.R"].Vec() - s.Objects["upper_arm.L"].Vec();
            var turn = MathF.Abs(MathF.Atan2(across.Z, across.X)) * 180f / MathF.PI;
            Assert.True(turn < 45f, $"shoulders turned {turn:F0}° at {s.T:F1}");
        });
    }

    [Fact]
    public void Both_hands_take_the_brick_and_one_letting_go_leaves_it_in_the_other()
    {
        var r = new SimScript()
            .Camera(1, 0, 15).Face(Up - 1.5f).Place(Up, -1f, 0.4f, 2.45f)
            .Camera(Up + 0.5f, 0, 75).Drag(Up + 0.6f, "Hands", 100, -1) // look down at it and bend over, both arms low
            .Button(Up + 3.5f, "LeftHand", true).Button(Up + 3.6f, "LeftHand", false) // the left hand lets go
            .Run(Up + 5, "Brick");

        var grabs = r.Actions.Where(a => a.Word == "Grab_Brick").ToList();
        Assert.True(grabs.Count == 2 && grabs[1].T < Up + 3.5, $"grabs at {string.Join(", ", grabs.Select(g => g.T.ToString("F2", CultureInfo.InvariantCulture)))}");

        var both = Between(r, grabs[1].T + 0.05, Up + 3.5).ToList();
        Assert.All(both, s =>
        {
            Assert.Equal(["Brick", "Brick"], s.Player!.Held);
            Assert.Equal(["Brick"], s.Player.Carried); // one pick-up point for the two hands
        });

        Assert.Single(r.Actions, a => a.Word == "Release_Brick");
        Assert.All(Between(r, Up + 3.8, Up + 5), s =>
        {
            Assert.Equal(["Brick"], s.Player!.Held);
            Assert.Equal(["Brick"], s.Player.Carried);
        });
    }

    [Fact]
    public void Reaching_up_under_the_bar_and_jumping_leaves_it_hanging()
    {
        var r = new SimScript()
            .Camera(1, 0, 0).Face(Up - 1.5f).Place(Up, -4f, 0.4f, 4.05f)
            .Drag(Up + 0.5f, "Hands", 150, 1) // both arms from lowered to fully raised
            .Button(Up + 3.5f, "Jump", true).Button(Up + 3.7f, "Jump", false)
            .Run(Up + 9, "foot.L", "foot.R");

        var grabbed = FirstAction(r, "Grab_Bar");
        var hanging = Between(r, grabbed + 0.5, grabbed + 3.5).ToList();
        Assert.NotEmpty(hanging);
        Assert.All(hanging, s =>
        {
            Assert.Equal("climb", s.Player!.Animation);
            Assert.Contains("Bar", s.Player.Held);
            Assert.True(MathF.Min(s.Objects["foot.L"].Vec().Y, s.Objects["foot.R"].Vec().Y) > 0.3f, $"feet down at {s.T:F1}");
        });
    }

    [Fact]
    public void Hands_on_the_ledge_then_looking_down_and_pushing_on_climbs_it()
    {
        var r = new SimScript()
            .Camera(1, 0, 10).Face(Up - 1.5f).Place(Up, 0f, 0.4f, 11.2f)
            .Drag(Up + 0.5f, "Hands", 100, 1) // both arms raised above the ledge's top
            .Stick(Up + 3, 1) // walk up to its face and keep pushing
            .Drag(Up + 4.5f, "Hands", 60, -1) // lower the hands onto the top edge
            .Camera(Up + 6, 0, 80).Drag(Up + 6.2f, "Hands", 50, -1) // look down, push down on the hands
            .Camera(Up + 8.5f, 0, 30) // up there, look ahead again: the hands stop pressing and the ball lands on top
            .Run(Up + 16f);

        var grabbed = FirstAction(r, "Grab_Ledge");
        Assert.True(grabbed < Up + 6.5, $"grabbed at {grabbed:F2}");

        // the ball rests on the ledge's top, its centre about a radius up
        var onTop = Between(r, grabbed, grabbed + 10).FirstOrDefault(s => s.Player!.Root.Vec().Y > PlaygroundScene.LedgeTop + 0.25f && s.Player.Root.Vec().Z > PlaygroundScene.LedgeFrom + 0.1f);
        Assert.True(onTop is not null, "it never got onto the ledge");
    }

    [Fact]
    public void The_heavy_cube_can_be_held_but_not_lifted()
    {
        var r = new SimScript()
            .Camera(1, 0, 20).Face(Up - 1.5f).Place(Up, 3.76f, 0.4f, 5.1f)
            .Drag(Up + 1, "RightHand", 20, -1)
            .Stick(Up + 2, 0.3f).Stick(Up + 2.5f, 0)
            .Camera(Up + 3, 0, -40).Drag(Up + 3.2f, "RightHand", 90, 1) // look up and raise the arm: try to lift
            .Run(Up + 7, "Heavy");

        var grabbed = FirstAction(r, "Grab_Heavy");
        Assert.All(Between(r, grabbed + 0.1, Up + 7), s => Assert.Contains("Heavy", s.Player!.Held));
        Assert.All(Between(r, Up, Up + 7), s => Assert.True(s.Objects["Heavy"].Vec().Y < 0.8f, $"lifted to {s.Objects["Heavy"].Vec().Y:F2} at {s.T:F1}"));
    }
}
