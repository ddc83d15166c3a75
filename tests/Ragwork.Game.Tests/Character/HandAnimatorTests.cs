using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;

namespace Ragwork.Game.Tests.Character;

/// <summary>When a reaching hand may grab: the re-grab delay after letting go, and the reach limit.</summary>
public class HandAnimatorTests : RigFixture
{
    private readonly TestRig _rig;

    public HandAnimatorTests()
    {
        _rig = TestRig.Build(new Vector3(0, 1, 0));
        Loop.RunFor(0.1f);
        _rig.Animator.Init();
    }

    private HandAnimator Hands => _rig.Animator.handsAnimator!;

    private CollisionSensor Right => _rig.Ragdoll.partRightHand.sensor!;

    /// <summary>One hand-animator step with the right hand reaching (or not) at the given look pitch.</summary>
    private void Step(bool reach, float pitch = 0f)
    {
        var input = _rig.Input;
        input.rightExtend = reach ? 1f : 0f;
        input.rightGrab = reach;
        input.targetPitchAngle = pitch;
        Hands.OnFixedUpdate();
    }

    /// <summary>Steps until the right hand's sensor may grab; the time it took, or null.</summary>
    private float? StepsUntilGrab(float pitch, int most = 60)
    {
        for (var i = 1; i <= most; i++)
        {
            Step(true, pitch);
            if (Right.grab)
            {
                return i * Time.FixedDeltaTime;
            }
        }

        return null;
    }

    [Theory]
    [InlineData(0f, 0.2f)] // the same look: 0.2 s
    [InlineData(80f, 0.48f)] // looked 80° further down since letting go: 2 × (0.1 + 0.14)
    public void After_letting_go_a_hand_grabs_again_only_after_the_delay(float pitchAfter, float delay)
    {
        Assert.NotNull(StepsUntilGrab(0f));

        // let go for one step, then reach again at once
        Step(false);
        Assert.False(Right.grab);
        var took = StepsUntilGrab(pitchAfter);
        Assert.NotNull(took);
        // the clock must pass the delay before the step that grabs, then that step counts too
        Assert.InRange(took!.Value, delay, delay + (2 * Time.FixedDeltaTime) + 1e-4f);
    }

    [Fact]
    public void A_hand_stretched_past_the_reach_limit_loses_its_grab()
    {
        Assert.NotNull(StepsUntilGrab(0f));

        // √6 ≈ 2.45 m from the chest is as far as a hand may be and still grab
        var chest = _rig.Ragdoll.partChest.transform!.Position;
        _rig.Ragdoll.partRightHand.transform!.Position = chest + new Vector3(2.5f, 0f, 0f);
        Step(true);
        Assert.False(Right.grab);

        _rig.Ragdoll.partRightHand.transform!.Position = chest + new Vector3(0.4f, 0f, 0f);
        Assert.NotNull(StepsUntilGrab(0f));
    }

    [Fact]
    public void A_hand_that_does_not_reach_drops_its_target_collider()
    {
        Right.grabCollider = Floor().AddComponent<Ragwork.Engine.Physics.BoxCollider>();
        Step(false);
        Assert.Null(Right.grabCollider);
    }
}
