using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Tests.Physics;

/// <summary>A trigger's own callback changes the world while the step's trigger reports are still going out.</summary>
public class TriggerChangeTests : PhysicsFixture
{
    /// <summary>Switches its own object off when the named body enters (a checkpoint that goes once the player reaches it).</summary>
    private sealed class OffOnEnter : Behaviour
    {
        public string Name = string.Empty;
        public readonly List<string> Enters = [];

        protected internal override void OnTriggerEnter(Collider other)
        {
            Enters.Add(other.name);
            if (other.name == Name)
            {
                gameObject.SetActive(false);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_that_switches_itself_off_as_several_bodies_enter_at_once_ends_the_step_and_tells_the_others(bool withBody)
    {
        World.Gravity = Vector3.Zero;
        var zone = new GameObject("Zone");
        var tc = zone.AddComponent<BoxCollider>();
        tc.size = new Vector3(4, 2, 4);
        tc.isTrigger = true;
        if (withBody)
        {
            zone.AddComponent<Rigidbody>().isKinematic = true;
        }

        var off = zone.AddComponent<OffOnEnter>();
        off.Name = "a";

        // two bodies rest inside it; then three more reach it in the same step, the first of them the
        // one it waits for, as one of the two leaves
        Ball("in1", new Vector3(-1, 0, -1), 0.2f);
        var in2 = Ball("in2", new Vector3(1, 0, -1), 0.2f);
        var balls = new[] { Ball("a", new Vector3(-2.4f, 0, 1), 0.3f), Ball("b", new Vector3(2.4f, 0, 1), 0.3f), Ball("c", new Vector3(0, 0, 2.4f), 0.3f) };
        var recs = balls.Select(b => b.gameObject.AddComponent<ContactRecorder>()).ToArray();
        Steps(5);
        Assert.Equal(["in1", "in2"], off.Enters.Order());
        balls[0].position = new Vector3(-1.8f, 0, 1);
        balls[1].position = new Vector3(1.8f, 0, 1);
        balls[2].position = new Vector3(0, 0, 1.8f);

        // and one of those inside leaves in that same step
        in2.position = new Vector3(1, 0, -4);

        Steps(3);
        Assert.False(zone.ActiveSelf);
        Assert.Contains("a", off.Enters);
        Assert.Contains("tenter:Zone", recs[0].Events);

        // the bodies that were already inside are not told they entered again
        Assert.Equal(1, off.Enters.Count(n => n == "in1"));
        Assert.Equal(1, off.Enters.Count(n => n == "in2"));
    }
}
