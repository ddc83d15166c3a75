/*
 * Checks the guarded force helpers, which pass sane forces and torques on to a rigid body and
 * refuse ones that are too large or not finite. Refusals are checked by the exact log line and by
 * a body that has not moved after a step. Accepted calls are mostly compared with a twin body that
 * gets the same push straight from the engine. The remaining tests cover the optional logging and
 * ray drawing, which hang on two global switches that are reset around every test.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Game.Tests.Character;

public sealed class SafeForcesTests : CharacterSceneFixture
{
    /// <summary>
    /// Offset of the comparison body, far enough along x that the two boxes do not touch and
    /// disturb each other.
    /// </summary>
    private static readonly Vector3 Twin = new(10, 0, 0);

    public SafeForcesTests()
    {
        // Without gravity, any velocity a test finds comes from the force it applied.
        Loop.Physics.Gravity = Vector3.Zero;
        // xUnit creates a new instance for each test case, so each one starts with both switches
        // off.
        SafeForces.debugLog = false;
        SafeForces.debugRay = false;
    }

    public override void Dispose()
    {
        // the flags are global: leave them as found for the next test
        SafeForces.debugLog = false;
        SafeForces.debugRay = false;
        base.Dispose();
    }

    /// <summary>
    /// Selects which helper a shared test calls: the one that pushes at the centre or the one that
    /// takes a world position.
    /// </summary>
    public enum Kind
    {
        Force,
        ForceAtPosition,
    }

    /// <summary>
    /// The default mass is 2 so that the force modes can be told apart. With a mass of 1, Force and
    /// Acceleration would give the same velocity, and so would Impulse and VelocityChange.
    /// </summary>
    private static Rigidbody Body(string name = "Crate", Vector3? position = null, float mass = 2f)
    {
        var rb = Box(name, position ?? Vector3.Zero, mass);

        // a high cap, so that a wrong torque mode is not hidden by the clamp
        rb.maxAngularVelocity = 1e6f;
        return rb;
    }

    /// <summary>
    /// The tolerance grows with the expected length but never drops below the plain relative value:
    /// 0.8 for a length of 8000, 0.0001 for anything up to 1. A NaN result fails, because the
    /// comparison is then false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float relative = 1e-4f) =>
        Assert.True(
            Vector3.Distance(expected, actual) <= relative * MathF.Max(1f, expected.Length()),
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares exactly, so even a tiny push is noticed. Step the loop before calling it, since an
    /// applied force shows in the velocity only after a step.
    /// </summary>
    private static void AssertUntouched(Rigidbody rb, Vector3 start)
    {
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.Equal(start, rb.position);
    }

    /// <summary>
    /// Each row holds the force, its text in the log with two decimals, the helper to call and the
    /// debugLog setting. In the row with two components of 400000 the length is about 565685.
    /// </summary>
    public static TheoryData<Vector3, string, Kind, bool> BadForces => new()
    {
        { new Vector3(0, 600000, 0), "(0.00, 600000.00, 0.00)", Kind.Force, false },
        { new Vector3(0, 600000, 0), "(0.00, 600000.00, 0.00)", Kind.ForceAtPosition, false },

        // every component is below the limit, the length is not
        { new Vector3(400000, 400000, 0), "(400000.00, 400000.00, 0.00)", Kind.Force, false },
        { new Vector3(1, float.NaN, 2), "(1.00, NaN, 2.00)", Kind.Force, false },
        { new Vector3(float.NaN, 0, 0), "(NaN, 0.00, 0.00)", Kind.ForceAtPosition, true },
        { new Vector3(0, 0, float.PositiveInfinity), "(0.00, 0.00, Infinity)", Kind.Force, true },
        { new Vector3(float.NegativeInfinity, 0, 0), "(-Infinity, 0.00, 0.00)", Kind.ForceAtPosition, false },
    };

    [Theory]
    [MemberData(nameof(BadForces))]
    public void A_bad_force_is_refused_with_one_line_whatever_debugLog_says(Vector3 force, string text, Kind kind, bool debugLog)
    {
        var start = new Vector3(0, 3, 0);
        var rb = Body(position: start);
        SafeForces.debugLog = debugLog;

        if (kind == Kind.Force)
        {
            SafeForces.SafeAddForce(rb, force);
        }
        else
        {
            // The point is valid and 0.5 m off centre, so only the force can cause the refusal,
            // and a force that slipped through would also turn most bodies visibly.
            SafeForces.SafeAddForceAtPosition(rb, force, start + new Vector3(0.5f, 0, 0));
        }

        Steps();

        // The whole log is compared, so neither debugLog nor the engine may add a second line.
        Assert.Equal(["invalid force " + text + " for Crate"], Lines);
        AssertUntouched(rb, start);
    }

    /// <summary>
    /// The second row has a length of about 500000.8 although neither component reaches that, which
    /// tests the length just past the limit. A later test accepts a position about 499000 away.
    /// </summary>
    [Theory]
    [InlineData(600000, 0, 0, "(600000.00, 0.00, 0.00)")]
    [InlineData(300000, 0, -400001, "(300000.00, 0.00, -400001.00)")]
    [InlineData(0, float.PositiveInfinity, 0, "(0.00, Infinity, 0.00)")]
    [InlineData(0, float.NaN, 0, "(0.00, NaN, 0.00)")]
    [InlineData(float.NaN, 1, 1, "(NaN, 1.00, 1.00)")]
    public void A_bad_position_is_refused_and_nothing_is_applied(float x, float y, float z, string text)
    {
        var rb = Body();
        SafeForces.debugLog = true;

        // The force is harmless here, so the position alone decides. With debugLog on, a force
        // that was applied after all would add a line of its own.
        SafeForces.SafeAddForceAtPosition(rb, new Vector3(0, 0, 5), new Vector3(x, y, z));
        Steps();

        // no line from the engine either: a NaN position never reaches the body
        Assert.Equal(["invalid position " + text + " for Crate"], Lines);
        AssertUntouched(rb, Vector3.Zero);
    }

    /// <summary>
    /// The first row lies just above the limit, and the accepted torques below include 99999 just
    /// under it. The second has components of 60000 and 90000, each within the limit, but a length
    /// of about 108167.
    /// </summary>
    [Theory]
    [InlineData(100001, 0, 0, "(100001.00, 0.00, 0.00)")]
    [InlineData(0, 60000, -90000, "(0.00, 60000.00, -90000.00)")]
    [InlineData(0, 0, float.NaN, "(0.00, 0.00, NaN)")]
    [InlineData(float.NegativeInfinity, 0, 0, "(-Infinity, 0.00, 0.00)")]
    public void A_bad_torque_is_refused(float x, float y, float z, string text)
    {
        var rb = Body();
        SafeForces.debugLog = true;

        SafeForces.SafeAddTorque(rb, new Vector3(x, y, z));
        Steps();

        Assert.Equal(["invalid torque " + text + " for Crate"], Lines);
        AssertUntouched(rb, Vector3.Zero);
    }

    [Fact]
    public void A_large_but_sane_force_moves_the_body_by_its_amount()
    {
        var rb = Body(mass: 1f);

        SafeForces.SafeAddForce(rb, new Vector3(0, 400000, 0));
        Steps();

        // Velocity is force times step over mass. With a mass of 1 and a step of 0.02 s, 400000
        // gives 8000 m/s.
        AssertClose(new Vector3(0, 400000 * Time.FixedDeltaTime, 0), rb.velocity);
        Assert.Empty(Lines);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Acceleration)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void A_sane_force_acts_like_the_engine_force_in_its_mode(ForceMode mode)
    {
        var rb = Body();
        var twin = Body("Twin", Twin);
        // In Force mode a mass of 2 gives about (0.03, -0.04, 0.06) after a step of 0.02 s.
        // Acceleration would give twice that, far outside the tolerance.
        var force = new Vector3(3, -4, 6);

        SafeForces.SafeAddForce(rb, force, mode);
        twin.AddForce(force, mode);
        Steps();

        // Without this, two bodies that both stayed still would count as equal.
        Assert.NotEqual(Vector3.Zero, rb.velocity);
        AssertClose(twin.velocity, rb.velocity);
        // The plain helper pushes through the centre of mass, so it must not cause spin.
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0, 0, 20)]
    [InlineData(ForceMode.Impulse, 0, 0, 20)]
    [InlineData(ForceMode.VelocityChange, 0, 0, 20)]
    [InlineData(ForceMode.Acceleration, 0, 0, 20)]

    // far but not too far: the limit is on the squared length, so this one is applied
    [InlineData(ForceMode.Force, 499000, 0, 0)]
    public void A_sane_force_at_a_position_pushes_and_turns_like_the_engine(ForceMode mode, float px, float py, float pz)
    {
        var rb = Body();
        var twin = Body("Twin", Twin);
        var force = new Vector3(0, 2, 0);
        // Puts the point off centre in x and z. For the first rows the arm is (0.5, 0, 20.25),
        // which with a force of 2 upwards gives a torque of (-40.5, 0, 1).
        var offset = new Vector3(0.5f, 0, 0.25f);
        var position = new Vector3(px, py, pz) + offset;

        SafeForces.SafeAddForceAtPosition(rb, force, position, mode);
        // The point moves along with the twin, so both bodies have the same lever arm.
        twin.AddForceAtPosition(force, position + Twin, mode);
        Steps();

        Assert.NotEqual(Vector3.Zero, rb.angularVelocity);
        AssertClose(twin.velocity, rb.velocity);
        AssertClose(twin.angularVelocity, rb.angularVelocity);
        Assert.Empty(Lines);
    }

    /// <summary>
    /// The last row has a length of about 98995, still under the torque limit. The raised spin cap
    /// in Body keeps large results like this from being cut to the same value in both bodies, which
    /// would hide a difference.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 99999, 0, 0)]
    [InlineData(ForceMode.Force, 0, 0, -99999)]
    [InlineData(ForceMode.Acceleration, 0, 5, 0)]
    [InlineData(ForceMode.Impulse, 1, 2, 3)]
    [InlineData(ForceMode.VelocityChange, 0, 70000, 70000)]
    public void A_sane_torque_turns_like_the_engine_torque(ForceMode mode, float x, float y, float z)
    {
        var rb = Body();
        var twin = Body("Twin", Twin);
        var torque = new Vector3(x, y, z);

        SafeForces.SafeAddTorque(rb, torque, mode);
        twin.AddTorque(torque, mode);
        Steps();

        Assert.NotEqual(Vector3.Zero, rb.angularVelocity);
        AssertClose(twin.angularVelocity, rb.angularVelocity);
        Assert.Empty(Lines);
    }

    [Theory]
    [InlineData(Kind.Force)]
    [InlineData(Kind.ForceAtPosition)]
    public void With_debugLog_an_applied_force_is_logged_with_the_body_name(Kind kind)
    {
        var rb = Body();
        SafeForces.debugLog = true;

        if (kind == Kind.Force)
        {
            SafeForces.SafeAddForce(rb, new Vector3(1, 2, 3));
        }
        else
        {
            SafeForces.SafeAddForceAtPosition(rb, new Vector3(1, 2, 3), new Vector3(0, 1, 0));
        }

        // No step is needed, as the line is written during the call itself. Both helpers must use
        // the same "AddForce" wording.
        var line = Assert.Single(Lines);
        Assert.StartsWith("[Safe Force] Crate AddForce ", line, StringComparison.Ordinal);
        Assert.Contains("(1.00, 2.00, 3.00)", line, StringComparison.Ordinal);
    }

    [Fact]
    public void With_debugLog_an_applied_torque_is_logged_with_the_body_name()
    {
        var rb = Body();
        SafeForces.debugLog = true;

        SafeForces.SafeAddTorque(rb, new Vector3(0, 4, 0));

        var line = Assert.Single(Lines);
        // Only the prefix with the body's name and the torque's value are fixed here; the wording
        // between them is left open.
        Assert.StartsWith("[Safe Force] Crate ", line, StringComparison.Ordinal);
        Assert.Contains("(0.00, 4.00, 0.00)", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_debugLog_applied_forces_log_nothing()
    {
        // Named "ragdoll" because that name gets an extra line when debugLog is on, so its silence
        // is covered as well.
        var rb = Body("ragdoll");

        SafeForces.SafeAddForce(rb, new Vector3(0, 5, 0));
        SafeForces.SafeAddForceAtPosition(rb, new Vector3(0, 5, 0), new Vector3(1, 0, 0));
        SafeForces.SafeAddTorque(rb, new Vector3(0, 5, 0));
        Steps();

        Assert.Empty(Lines);
        Assert.NotEqual(Vector3.Zero, rb.velocity);
    }

    /// <summary>
    /// The name must match exactly, including case: "ragdoll" and "ragdoll(Clone)" qualify,
    /// "Ragdoll" and "ragdoll (1)" do not. A downward force counts as vertical too, but zero does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("ragdoll", 5, true)]
    [InlineData("ragdoll(Clone)", -0.5f, true)]
    [InlineData("ragdoll", 0, false)]
    [InlineData("Ragdoll", 5, false)]
    [InlineData("ragdoll (1)", 5, false)]
    public void With_debugLog_the_ragdoll_also_logs_forces_that_have_a_vertical_part(string name, float y, bool logsTheForce)
    {
        var rb = Body(name);
        var force = new Vector3(1, y, 0);
        SafeForces.debugLog = true;

        SafeForces.SafeAddForce(rb, force);

        var text = Format.Vector(force);
        // Drops the ordinary line that an applied force logs, leaving only the additional one.
        // Counting the raw lines would not tell the two kinds apart.
        var extra = Lines.Where(l => !l.StartsWith("[Safe Force] " + name + " AddForce ", StringComparison.Ordinal)).ToList();
        if (logsTheForce)
        {
            var line = Assert.Single(extra);
            Assert.StartsWith("[Safe Force] " + name, line, StringComparison.Ordinal);
            Assert.Contains(text, line, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(extra);
        }
    }

    /// <summary>
    /// Drawing needs both the switch and a ragdoll name: a crate is not drawn with the switch on,
    /// nor the ragdoll with it off.
    /// </summary>
    [Theory]
    [InlineData("ragdoll", true, true)]
    [InlineData("ragdoll(Clone)", true, true)]
    [InlineData("ragdoll", false, false)]
    [InlineData("Crate", true, false)]
    public void With_debugRay_forces_on_the_ragdoll_are_drawn_in_magenta(string name, bool debugRay, bool drawn)
    {
        var at = new Vector3(2, 3, 4);
        var rb = Body(name, at);
        var force = new Vector3(0, 0, 7);
        SafeForces.debugRay = debugRay;

        SafeForces.SafeAddForce(rb, force);

        if (drawn)
        {
            var ray = Assert.Single(DebugDraw.Current);
            Assert.Equal(Color.Magenta, ray.Color);
            AssertClose(at, ray.From);
            // The ray runs from the body's position along the force, one metre per unit: from (2,
            // 3, 4) to (2, 3, 11).
            AssertClose(at + force, ray.To);
        }
        else
        {
            Assert.Empty(DebugDraw.Current);
        }

        // the ray is an aid only: nothing is logged without debugLog
        Assert.Empty(Lines);
    }
}
