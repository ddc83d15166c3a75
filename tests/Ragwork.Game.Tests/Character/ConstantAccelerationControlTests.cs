/*
 * Tests the formulas that move a point to a target by pushing and then braking at one constant
 * acceleration, and Solve, which picks the acceleration for the next step. RunManoeuvre replays
 * push and brake in closed form, so the time and acceleration formulas are judged by whether the
 * motion ends at the target at rest. The Solve tests check single answers first, then run a whole
 * simulated approach. Expected values depend on the global fixed step, which the constructor sets
 * and Dispose restores.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;

namespace Ragwork.Game.Tests.Character;

public sealed class ConstantAccelerationControlTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly float _savedStep;

    /// <summary>
    /// The test framework creates an instance for each test, so the old step is saved before it is
    /// replaced and put back afterwards. Without that, the setting would leak into other tests, as
    /// it is static.
    /// </summary>
    public ConstantAccelerationControlTests()
    {
        _savedStep = Time.FixedDeltaTime;
        Time.FixedDeltaTime = Step;
    }

    public void Dispose() => Time.FixedDeltaTime = _savedStep;

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Runs the push-then-brake manoeuvre and returns where and how fast it ends.</summary>
    private static (float Distance, float Speed) RunManoeuvre(float v, float a, float duration)
    {
        // Ending at rest needs brake = push + v / a, and both add up to the duration, which gives
        // this switch time. For v = 2, a = -2 and duration 1, push is 1 and brake is 0: pure
        // braking over a distance of 1. An acceleration of 0 has no such split.
        float push = duration / 2 - v / (2 * a);
        float brake = duration - push;
        float midSpeed = v + a * push;
        float distance = v * push + a * push * push / 2 + midSpeed * brake - a * brake * brake / 2;
        return (distance, midSpeed - a * brake);
    }

    /// <summary>
    /// The rows expecting 10000 have no push-then-brake solution. With v = 10, x = 1 and a = 5, for
    /// instance, stopping alone takes 10² / (2 · 5) = 10, far past the target.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 2)]
    [InlineData(0, 4, 1, 4)]
    [InlineData(2, 1, -2, 1)]
    [InlineData(2, 4, 0, 2)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, -1, 0, 10000)]
    [InlineData(-2, 4, 0, 10000)]
    [InlineData(0, 1, -1, 10000)]
    [InlineData(10, 1, 5, 10000)]
    public void TimeFromAcceleration_cases(float v, float x, float a, float expected)
    {
        Assert.Equal(expected, ConstantAccelerationControl.TimeFromAcceleration(v, x, a), 4);
    }

    [Theory]
    [InlineData(0, 3, 2)]
    [InlineData(3, 2, 4)]
    [InlineData(-2, 5, 1.5f)]
    [InlineData(4, 1, -6)]
    [InlineData(1, -2, -1)]
    public void TimeFromAcceleration_gives_a_manoeuvre_that_arrives_at_rest(float v, float x, float a)
    {
        float duration = ConstantAccelerationControl.TimeFromAcceleration(v, x, a);
        Assert.True(duration < ConstantAccelerationControl.BigTime);
        // A negative push would satisfy the equations but cannot be carried out; the small margin
        // allows for rounding when the push is 0.
        Assert.True(duration / 2 - v / (2 * a) >= -1e-5f, "switch time must not be negative");

        var (distance, speed) = RunManoeuvre(v, a, duration);

        Assert.Equal(x, distance, 3);
        Assert.Equal(0f, speed, 3);
    }

    [Fact]
    public void AccelerationFromTime_from_rest()
    {
        // From rest, half the time is push and half is brake, so x = a · t² / 4, here 1 · 4 / 4 =
        // 1.
        Assert.Equal(1f, ConstantAccelerationControl.AccelerationFromTime(0, 1, 2), 5);
    }

    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(3, 2, 4)]
    [InlineData(-2, 5, 3)]
    [InlineData(5, 0, 1)]
    [InlineData(2, -3, 2)]
    public void AccelerationFromTime_gives_a_manoeuvre_of_exactly_that_time(float v, float x, float t)
    {
        float a = ConstantAccelerationControl.AccelerationFromTime(v, x, t);
        // 10000 is the answer given when no solution exists, so it must not pass for a real
        // acceleration.
        Assert.NotEqual(10000f, a);

        var (distance, speed) = RunManoeuvre(v, a, t);

        Assert.Equal(x, distance, 3);
        Assert.Equal(0f, speed, 3);
    }

    [Fact]
    public void AccelerationFromTime_rejects_zero_time()
    {
        var e = Assert.Throws<ArgumentException>(() => ConstantAccelerationControl.AccelerationFromTime(1, 1, 0));

        Assert.Equal("t", e.ParamName);
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("t can't be 0", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AccelerationFromTime_without_solution_logs_and_returns_the_fallback()
    {
        var errors = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Kind == LogKind.Error)
            {
                errors.Add(entry.Message);
            }
        }

        // The log event is static, so the listener is removed in the finally block even if the
        // assertion fails.
        Log.MessageLogged += Listen;
        try
        {
            Assert.Equal(10000f, ConstantAccelerationControl.AccelerationFromTime(1, -10, -1));
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }

        Assert.Equal(new[] { "did not find possitive solutions AccelerationFromTime(1 -10 -1)" }, errors);
    }

    /// <summary>
    /// Cancelling speed 2 in one step of 0.02 takes 2 / 0.02 = 100. A limit of 1000 allows that,
    /// while a limit of 30 cuts it to 30.
    /// </summary>
    [Theory]
    [InlineData(1000, -100)]
    [InlineData(30, -30)]
    public void Solve_at_the_target_stops_within_one_step(float maxAcceleration, float expectedX)
    {
        AssertClose(new Vector3(expectedX, 0, 0), ConstantAccelerationControl.Solve(Vector3.Zero, new Vector3(2, 0, 0), maxAcceleration, 1));
    }

    [Fact]
    public void Solve_at_the_target_does_not_check_its_tuning()
    {
        // With both tuning values at 0 the result is zero and nothing is thrown, although the same
        // zeros are rejected once there is a distance to cover.
        AssertClose(Vector3.Zero, ConstantAccelerationControl.Solve(Vector3.Zero, new Vector3(0, 1, 0), 0, 0));
    }

    [Theory]
    [InlineData(5, 0, "deadZone", "deadZone can't be 0")]
    [InlineData(0, 1, "maxAcceleration", "maxAcceleration can't be 0")]
    public void Solve_rejects_zero_tuning(float maxAcceleration, float deadZone, string paramName, string message)
    {
        var e = Assert.Throws<ArgumentException>(() =>
            ConstantAccelerationControl.Solve(new Vector3(1, 0, 0), Vector3.Zero, maxAcceleration, deadZone));

        Assert.Equal(paramName, e.ParamName);
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// From rest the budget shrinks with distance inside the dead zone of 1: full 5 at distance 10,
    /// 2.5 at 0.5 and 1 at 0.2.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 5, 0, 0)]
    [InlineData(0.5f, 0, 0, 2.5f, 0, 0)]
    [InlineData(0, 0, -10, 0, 0, -5)]
    [InlineData(0, 0.2f, 0, 0, 1, 0)]
    public void Solve_from_rest_pushes_toward_the_target_with_the_dead_zone_budget(float ox, float oy, float oz, float ex, float ey, float ez)
    {
        Vector3 result = ConstantAccelerationControl.Solve(new Vector3(ox, oy, oz), Vector3.Zero, 5, 1);

        AssertClose(new Vector3(ex, ey, ez), result);
    }

    [Fact]
    public void Solve_brakes_when_arriving_too_fast()
    {
        // Stopping from 10 at an acceleration of 5 takes a distance of 10, but only 1 is left, so
        // the whole budget must go into braking.
        Vector3 result = ConstantAccelerationControl.Solve(new Vector3(1, 0, 0), new Vector3(10, 0, 0), 5, 1);

        Assert.True(result.X < 0, result.ToString());
        Assert.Equal(5f, result.Length(), 3);
    }

    [Fact]
    public void Solve_cancels_sideways_motion_within_the_budget()
    {
        Vector3 result = ConstantAccelerationControl.Solve(new Vector3(10, 0, 0), new Vector3(0, 0, 3), 5, 1);

        // The sideways brake and the push forward share one limit, so both must be present while
        // the total stays within 5.
        Assert.True(result.Z < 0, result.ToString());
        Assert.True(result.X > 0, result.ToString());
        Assert.True(result.Length() <= 5 + 1e-4f, result.ToString());
    }

    [Fact]
    public void Solve_scales_down_a_manoeuvre_shorter_than_one_step()
    {
        // Full budget 5 reaches 1e-4 away in 2·√(1e-4 / 5) ≈ 0.0089 s, under half a step.
        float duration = 2 * MathF.Sqrt(1e-4f / 5);

        // The dead zone is far smaller than the distance, so it does not reduce the budget, and
        // only the shortness of the move does.
        Vector3 result = ConstantAccelerationControl.Solve(new Vector3(1e-4f, 0, 0), Vector3.Zero, 5, 1e-6f);

        // The push is spread over the full step: 5 · 0.0089 / 0.02 ≈ 2.24 instead of 5.
        AssertClose(new Vector3(5 * duration / Step, 0, 0), result, 1e-3f);
    }

    /// <summary>
    /// With the target at (1, 2, -3), these start at rest, far off with sideways speed, a little
    /// off, just beside it while moving away at 8, and exactly on it while still moving.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Starts => new()
    {
        { new Vector3(5, 2, -3), Vector3.Zero },
        { new Vector3(1, 2, 3), new Vector3(4, 0, 0) },
        { new Vector3(3, 1, -3), new Vector3(6, -2, 0) },
        { new Vector3(1, 2, -2.9f), new Vector3(0, 0, 8) },
        { new Vector3(1, 2, -3), new Vector3(3, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Simulated_point_comes_to_rest_at_the_target_within_the_bound(Vector3 start, Vector3 startVelocity)
    {
        const float maxAcceleration = 20;
        var target = new Vector3(1, 2, -3);
        Vector3 position = start;
        Vector3 velocity = startVelocity;

        // 600 steps of 0.02 are 12 seconds, time to overshoot, return and settle.
        for (int i = 0; i < 600; i++)
        {
            Vector3 acceleration = ConstantAccelerationControl.Solve(target - position, velocity, maxAcceleration, 0.5f);
            Assert.True(acceleration.Length() <= maxAcceleration + 1e-4f, $"step {i}: {acceleration}");

            // Velocity is updated first and the position then uses the new value. The reverse
            // order would be a different integration and could settle differently.
            velocity += acceleration * Step;
            position += velocity * Step;
        }

        Assert.True(Vector3.Distance(target, position) < 0.01f, position.ToString());
        Assert.True(velocity.Length() < 0.01f, velocity.ToString());
    }
}
