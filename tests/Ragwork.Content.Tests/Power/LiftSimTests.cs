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
}
