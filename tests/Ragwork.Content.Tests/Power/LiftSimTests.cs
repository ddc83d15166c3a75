using System.Numerics;
using Ragwork.Content.Character;
using Ragwork.Content.Level;

namespace Ragwork.Content.Tests.Power;

/// <summary>The lift as a player rides it: standing on the platform, carried up its 4 m and left standing on top.</summary>
public class LiftSimTests
{
    private const int Spins = 8;

    /// <summary>By then the spawned character has rested and got up.</summary>
    private const double Up = 4.0;

    [Fact]
    public void The_lift_carries_a_standing_character_4_m_up()
    {
        var carried = 0;
        var notes = new List<string>();
        for (var seed = 1; seed <= Spins; seed++)
        {
            using var s = new LiftScene(seed);
            s.RunTo(Up);
            s.Lift.SetIsOn(true);

            // all the way up, the feet on the deck: the ball's centre a radius over it, the head high
            var deck = LiftScene.At.Y + PowerKit.LiftThickness;
            var lowest = float.MaxValue;
            s.RunTo(Up + (LiftScene.Travel / LiftScene.Speed) + 1.0, () =>
            {
                var rise = s.Lift.transform.Position.Y - LiftScene.At.Y;
                var ball = s.Player.transform.Position.Y - (deck + rise);
                lowest = MathF.Min(lowest, ball);
            });

            var top = s.Lift.transform.Position.Y;
            var p = s.Player.transform.Position;
            var head = s.Player.head!.Position.Y - p.Y;
            var ok = MathF.Abs(top - LiftScene.Travel) < 0.01f
                && MathF.Abs(p.Y - (deck + LiftScene.Travel + CharacterTemplate.BallRadius)) < 0.1f
                && head > 0.6f * CharacterTemplate.StandingHeadHeight
                && lowest > CharacterTemplate.BallRadius - 0.08f
                && new Vector2(p.X - LiftScene.At.X, p.Z - LiftScene.At.Z).Length() < 1.2f;
            carried += ok ? 1 : 0;
            notes.Add($"seed {seed}: lift {top:F2}, ball {p}, head +{head:F2}, lowest ball over deck {lowest:F2}");
        }

        Assert.True(carried >= Spins - 1, $"carried {carried}/{Spins}:\n{string.Join('\n', notes)}");
    }

    // switching the lever off where it stands would leave it at +60°, so it switched on again on the
    // next frame and the lift went straight back up; turning it off swings it back first
    [Fact]
    public void Turned_off_at_the_top_the_lever_swings_back_and_the_lift_returns_without_a_second_ElevatorOn()
    {
        using var s = new LiftScene(seed: 3, withLever: true);
        var lever = s.Lever!;
        s.RunTo(Up);
        Assert.False(lever.isOn);
        lever.TurnOn();
        s.RunTo(Up + 1.0);
        Assert.True(lever.isOn);
        Assert.Single(s.Actions, a => a == "ElevatorOn");

        s.RunTo(Up + 1.0 + (LiftScene.Travel / LiftScene.Speed));
        Assert.Equal(LiftScene.Travel, s.Lift.transform.Position.Y, 2);
        s.Lift.TurnOffElevator();
        var highest = 0f;
        s.RunTo(Up + 2.0 + (2 * LiftScene.Travel / LiftScene.Speed), () => highest = MathF.Max(highest, s.Lift.transform.Position.Y));

        Assert.False(lever.isOn);
        Assert.Single(s.Actions, a => a == "ElevatorOn");
        Assert.Equal(0f, s.Lift.transform.Position.Y, 3);
        Assert.True(lever.angle < -50f, $"the lever rests at {lever.angle:F0}°");

        // and the rider came down with it, still on the deck
        Assert.InRange(s.Player.transform.Position.Y, PowerKit.LiftThickness + CharacterTemplate.BallRadius - 0.1f, PowerKit.LiftThickness + CharacterTemplate.BallRadius + 0.1f);
    }
}
