/*
 * Checks how a LabProgress bar fills over its set time, falls back to zero when one of its
 * generators goes off, and stays full once complete. Tests build the bar with Lab, hook the two
 * counters on with Counted, and pass time with Run while switching generators or letting one
 * overload. The counters show how often the events fired; lab.t and the bar's z scale show the
 * progress itself.
 */
using System.Numerics;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Power;

public sealed class LabProgressTests : PowerFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so both counts start at zero.
    /// </summary>
    private int _offs;
    private int _completes;

    private LabProgress Counted(LabProgress lab)
    {
        lab.onGeneratorOff.AddListener(() => _offs++);
        lab.onComplete.AddListener(() => _completes++);
        return lab;
    }

    /// <summary>
    /// The z scale runs from 0 for empty to 1 for full; x and y stay at 1.
    /// </summary>
    private static float Shown(LabProgress lab) => lab.progressTransform!.LocalScale.Z;

    [Fact]
    public void A_generator_dropping_out_starts_it_again_once_and_full_it_stays_full()
    {
        var g = Gen("LabGen", 0f, canOverload: false);
        var lab = Counted(Lab(45f, g));
        Frames();
        Run(30f);
        // 30 of 45 s is 0.667; the lower limit lets the shown bar trail a little behind the time.
        Assert.InRange(Shown(lab), 0.64f, 0.67f);

        // off for a second: one event however many frames it stays off
        g.SetIsOn(false);
        Run(1f);
        Assert.Equal(1, _offs);
        Assert.Equal(0f, lab.t);
        Assert.True(Shown(lab) < 0.01f, $"shows {Shown(lab)}");

        g.SetIsOn(true);
        // The full 45 s are needed again: had the first 30 s been kept, the bar would complete
        // after 15 s. The two runs put the finish between 44.9 and 45.0 s, give or take the last
        // frames.
        Run(44.9f);
        Assert.Equal(0, _completes);
        Run(0.2f);
        Assert.Equal(1, _completes);
        Assert.True(lab.complete);

        // complete is final: a generator failing now changes nothing
        g.SetIsOn(false);
        Run(2f);
        Assert.Equal(1, _offs);
        Assert.Equal(1, _completes);
        Assert.InRange(Shown(lab), 0.99f, 1f);
        Assert.Equal(new Vector2(1, 1), new Vector2(lab.progressTransform!.LocalScale.X, lab.progressTransform.LocalScale.Y));
    }

    [Fact]
    public void Without_generators_it_simply_fills_and_with_no_time_it_is_full_at_once()
    {
        var plain = Counted(Lab(10f));
        Frames();
        Run(5f);
        Assert.InRange(Shown(plain), 0.45f, 0.5f);
        Run(5.1f);
        Assert.Equal(1, _completes);

        // Not passed through Counted, so its finish leaves _completes alone.
        var instant = Lab(0f);
        Run(2f);
        Assert.True(instant.complete);
        Assert.InRange(Shown(instant), 0.99f, 1f);
        Assert.Contains(Lines, l => l.Contains("[LabProgress]"));
    }

    // the workshop's gallery: GenA never overloads, GenB overloads after 12 s unless the coolant clears it
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GenB_without_coolant_rocks_from_6_s_and_overloads_at_12_s_resetting_the_bar_once(bool coolant)
    {
        var a = Gen("GenA", 0f, canOverload: true, at: new Vector3(-3, 0, 0));
        var b = Gen("GenB", 12f, canOverload: true, at: new Vector3(3, 0, 0));
        // With coolant the 20 s bar completes within the 21 s run. Without it GenB goes off at 12
        // s and stays off, so the bar is still at zero at the end.
        var lab = Counted(Lab(20f, a, b));
        Frames();
        if (coolant)
        {
            b.SetCanOverload(false);
        }

        var rest = b.transform.Position;
        // Filled with ??= after each frame, so they keep the first time seen and stay null if it
        // never happens.
        float? rocked = null, overloaded = null;
        Run(21f, t =>
        {
            if (Vector3.Distance(b.transform.Position, rest) > 1e-5f)
            {
                rocked ??= t;
            }

            if (!b.isOn)
            {
                overloaded ??= t;
            }
        });

        Assert.True(a.isOn);
        if (coolant)
        {
            Assert.Null(rocked);
            Assert.Null(overloaded);
            Assert.Equal(0, _offs);
            Assert.Equal(1, _completes);
        }
        else
        {
            // Rocking starts at half the overload time: 12 / 2 = 6 s.
            Assert.InRange(rocked!.Value, 6f - Frame, 6f + (3 * Frame));
            Assert.InRange(overloaded!.Value, 12f - (2 * Frame), 12f + (2 * Frame));
            Assert.Equal(1, _offs);
            Assert.Equal(0, _completes);
            Assert.Equal(0f, lab.t);
        }
    }
}
