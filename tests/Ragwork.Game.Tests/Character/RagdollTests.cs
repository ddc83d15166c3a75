/*
 * Checks what the ragdoll makes of a bare rig of sixteen loose bone spheres around a ball: bones
 * found by name, neighbours that ignore each other, leashed hands and feet, contact sensors and
 * requests for contact sounds. Set-up has run by the time TestRig.Build returns, so the rig
 * options, and a sound host meant to be seen during set-up, must be in place before that call. The
 * tests then step the loop where motion or later requests matter. Results are read from the
 * ragdoll's parts, the captured log lines and the recording sound host.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Game.Tests.Character;

public sealed class RagdollTests : RigFixture
{
    /// <summary>
    /// Where the ball's centre starts. The bones are placed relative to it, and without gravity
    /// nothing falls from there.
    /// </summary>
    private static readonly Vector3 At = new(0, 3, 0);

    /// <summary>The neighbours that never collide, by part field.</summary>
    private static readonly (string First, string[] Seconds)[] IgnoredPairs =
    [
        ("partChest", ["partHead", "partLeftArm", "partLeftForearm", "partRightArm", "partRightForearm", "partWaist"]),
        ("partHips", ["partChest", "partWaist", "partLeftThigh", "partLeftLeg", "partLeftFoot", "partRightThigh", "partRightLeg", "partRightFoot"]),
        ("partWaist", ["partLeftThigh", "partRightThigh"]),
        ("partLeftForearm", ["partLeftArm", "partLeftHand"]),
        ("partLeftArm", ["partLeftHand"]),
        ("partRightForearm", ["partRightArm", "partRightHand"]),
        ("partRightArm", ["partRightHand"]),
        ("partLeftThigh", ["partLeftLeg"]),
        ("partRightThigh", ["partRightLeg"]),
    ];

    /// <summary>Records what the body asks of the sound controller.</summary>
    private sealed class SoundHost(bool muted) : IContactSoundHost
    {
        public List<string> Collision { get; } = [];

        public List<string> Foot { get; } = [];

        /// <summary>
        /// Starts as the constructor says and stays writable, so that a test can unmute the host
        /// after the rig is built.
        /// </summary>
        public bool mute { get; set; } = muted;

        /// <summary>
        /// Names are kept in call order with repeats, so comparing the whole list also catches a
        /// part that is registered twice.
        /// </summary>
        public void AddCollisionSound(GameObject part) => Collision.Add(part.Name);

        public void AddFootSound(GameObject foot) => Foot.Add(foot.Name);
    }

    [Fact]
    public void Bones_are_found_whatever_the_letter_case_of_their_names()
    {
        // Even indices become all capitals and odd ones get a capital first letter: "head 1" turns
        // into "HEAD 1" and "spine.003" into "Spine.003".
        var names = TestRig.Bones.Select((b, i) => i % 2 == 0 ? b.Name.ToUpperInvariant() : char.ToUpperInvariant(b.Name[0]) + b.Name[1..]).ToArray();
        // The two hands are set by hand to cover a small side letter and a mixed form, which the
        // rule above does not produce for them.
        names[6] = "hand.l";
        names[12] = "Hand.R";

        var rig = TestRig.Build(At, new RigOptions { BoneNames = names });

        var i = 0;
        // Pairing by a running index works only because TestRig.Parts yields the parts in the same
        // order as TestRig.Bones. Changing one order means changing the other.
        foreach (var (field, part) in rig.Parts())
        {
            Assert.False(part.IsEmpty, field);
            Assert.Equal(names[i++], part.transform!.gameObject.Name);
            Assert.NotNull(part.rigidbody);
            Assert.NotNull(part.collider);
        }

        // A bone that is not found leaves a log line, so an empty log confirms that the search
        // succeeded for the whole rig.
        Assert.Empty(Lines);
    }

    [Theory]
    [InlineData("thigh.R")]
    [InlineData("pelvis")] // the ball's set-up finds the hips missing too, and must not set the body up twice
    public void A_missing_bone_is_logged_once_and_its_part_stays_empty(string missing)
    {
        var rig = TestRig.Build(At, new RigOptions { Missing = missing });

        // The log line begins with the bone name in lower case, such as "thigh.r". The trailing
        // space stops the key from matching a longer name.
        var key = missing.ToLowerInvariant() + " ";
        Assert.Single(Lines, l => l.StartsWith(key, StringComparison.Ordinal));
        Assert.Single(rig.Parts(), p => p.Part.IsEmpty);
        // The left hand is present in both cases and normally carries one leash and one sensor. A
        // second run of the set-up would add another of each, so the count shows that it ran once.
        Assert.Single(rig.Bone("hand.L").GetComponents<ConfigurableJoint>());
        Assert.Single(rig.Bone("hand.L").GetComponents<CollisionSensor>());
    }

    [Fact]
    public void Without_a_player_the_body_gets_its_ignored_pairs_but_no_sensors()
    {
        var rig = TestRig.Build(At, new RigOptions { WithPlayer = false });
        var r = rig.Ragdoll;

        Assert.Empty(rig.Root.GetComponentsInChildren<CollisionSensor>(true));
        // The set-up counts as done even without a player; only the sensors are left out.
        Assert.True(r.inited);
        Assert.Empty(rig.Bone("head 1").GetComponents<ConfigurableJoint>());

        var parts = rig.Parts().ToDictionary(p => p.Field, p => p.Part.collider!);
        var expected = IgnoredPairs.SelectMany(p => p.Seconds.Select(s => (p.First, s))).ToList();
        // Guards the table itself: 6 + 8 + 2 + 2 + 1 + 2 + 1 + 1 + 1 = 24 pairs.
        Assert.Equal(24, expected.Count);
        var ignored = new List<(string, string)>();
        var fields = parts.Keys.ToArray();
        // Visits each unordered pair of the sixteen parts once, 120 in total, so an ignored pair
        // that is not in the table is counted too.
        for (var i = 0; i < fields.Length; i++)
        {
            for (var j = i + 1; j < fields.Length; j++)
            {
                if (Loop.Physics.GetIgnoreCollision(parts[fields[i]], parts[fields[j]]))
                {
                    ignored.Add((fields[i], fields[j]));
                }
            }
        }

        // The count and the check below work together: 24 ignored pairs, with the 24 different
        // expected ones among them, leave no room for an extra. The table may name a pair the
        // other way round from the loop, as with hips and chest, so the lookup must not depend on
        // order.
        Assert.Equal(24, ignored.Count);
        Assert.All(expected, p => Assert.True(Loop.Physics.GetIgnoreCollision(parts[p.First], parts[p.s]), $"{p.First} with {p.s}"));
    }

    /// <summary>
    /// Each leashed end with the part that holds it: hands to the chest, feet to the hips. The
    /// bones must exist, because the distance helper reads their rigid bodies.
    /// </summary>
    private static (BodyPart End, BodyPart Anchor)[] Leashes(Ragdoll r) =>
        [(r.partLeftHand, r.partChest), (r.partRightHand, r.partChest), (r.partLeftFoot, r.partHips), (r.partRightFoot, r.partHips)];

    private static float Apart(BodyPart a, BodyPart b) => Vector3.Distance(a.rigidbody!.position, b.rigidbody!.position);

    /// <summary>Every end flung straight out from what holds it at 3 m/s for half a second: 1.5 m of free flight.</summary>
    private void Fling(params (BodyPart End, BodyPart Anchor)[] parts)
    {
        // Only the ends get a velocity; the anchors are left to be pulled. The two positions must
        // differ, or there is no direction to normalise.
        foreach (var (end, anchor) in parts)
        {
            end.rigidbody!.velocity = 3f * Vector3.Normalize(end.rigidbody.position - anchor.rigidbody!.position);
        }

        Steps(25);
    }

    [Fact]
    public void Hands_and_feet_are_leashed_to_chest_and_hips_and_the_head_is_not()
    {
        var rig = TestRig.Build(At, new RigOptions { WithPlayer = false });
        var r = rig.Ragdoll;
        Steps();
        var held = Leashes(r);
        // Rest distances are taken before the fling, as the limits below are multiples of them. A
        // hand starts 0.3 m beside and 0.3 m below the chest, about 0.42 m away.
        var rest = held.Select(p => Apart(p.End, p.Anchor)).ToArray();
        var headRest = Apart(r.partHead, r.partChest);

        Fling([.. held, (r.partHead, r.partChest)]);

        // the leash gives today up to twice the rest distance (see the case skipped below)
        for (var i = 0; i < held.Length; i++)
        {
            var d = Apart(held[i].End, held[i].Anchor);
            // For a hand the bound is about 0.89 m, while free flight would carry it to about 1.92
            // m, so a missing leash fails clearly. The extra 0.1 over twice the rest distance is
            // tolerance.
            Assert.True(d <= 2.1f * rest[i], $"{held[i].End.rigidbody!.name} {d:F2} m from {held[i].Anchor.rigidbody!.name}, at rest {rest[i]:F2}");
        }

        // The head rests 0.2 m from the chest and flies 1.5 m unhindered, so passing 1.2 m shows
        // that nothing holds it.
        Assert.True(Apart(r.partHead, r.partChest) > headRest + 1f, $"head {Apart(r.partHead, r.partChest):F2} m from the chest");
    }

    [Fact(Skip = "the engine's limited joint keeps the distance between the rest distance and twice it: Jitter2's DistanceLimit takes offsets from the initial distance, ConfigurableJoint passes 0..limit; unskip once ConfigurableJoint passes −rest..limit−rest")]
    public void A_hand_stays_within_its_rest_distance_of_the_chest_and_moves_freely_inside_it()
    {
        var rig = TestRig.Build(At, new RigOptions { WithPlayer = false });
        var r = rig.Ragdoll;
        Steps();
        var rest = Apart(r.partLeftHand, r.partChest);

        Fling((r.partLeftHand, r.partChest));
        Assert.InRange(Apart(r.partLeftHand, r.partChest), 0f, rest + 0.02f);

        // moving in, nothing stops it
        rig.SetAllVelocities(Vector3.Zero);
        // Five steps from standstill before measuring, so that a leash correction left over from
        // the fling is not counted as inward travel.
        Steps(5);
        var before = Apart(r.partLeftHand, r.partChest);
        var hand = r.partLeftHand.rigidbody!;
        hand.velocity = -1f * Vector3.Normalize(hand.position - r.partChest.rigidbody!.position);
        Steps(5);
        // At 1 m/s for five steps of 0.02 s the hand comes 0.1 m closer, give or take 0.02 m.
        Assert.InRange(Apart(r.partLeftHand, r.partChest), before - 0.12f, before - 0.08f);
    }

    [Fact]
    public void With_a_player_every_bone_gets_a_sensor_feet_sense_ground_and_the_hands_know_each_other()
    {
        var rig = TestRig.Build(At);
        var r = rig.Ragdoll;

        foreach (var (field, part) in rig.Parts())
        {
            // Exactly one sensor per bone, and the part must refer to that same component rather
            // than to a second one.
            var sensor = Assert.Single(part.transform!.gameObject.GetComponents<CollisionSensor>());
            Assert.Same(sensor, part.sensor);
            Assert.Equal(field is "partLeftFoot" or "partRightFoot", sensor.groundCheck);
            Assert.Equal(field == "partLeftHand", sensor.leftHand);
            Assert.Equal(field == "partRightHand", sensor.rightHand);
        }

        // The link has to run both ways, since each hand's sensor reaches the other through its
        // own field.
        Assert.Same(r.partRightHand.sensor, r.partLeftHand.sensor!.otherSide);
        Assert.Same(r.partLeftHand.sensor, r.partRightHand.sensor!.otherSide);

        // the ball's own sensor is the template's
        Assert.Same(rig.Root.GetComponent<CollisionSensor>(), r.player.sensor);
        Assert.Same(rig.Ball, r.player.rigidbody);
        var spring = rig.Root.GetComponent<SpringJoint>()!;
        Assert.Same(r.partHips.rigidbody, spring.connectedBody);
        // The hips rest 0.05 m above the ball's centre and the anchor lies 0.05 m below the hips,
        // so in the standing pose the spring's anchor falls on the ball's centre.
        Assert.Equal(new Vector3(0, -0.25f * TestRig.BallRadius, 0), spring.connectedAnchor);
    }

    [Fact]
    public void ToggleArms_alternates_the_six_arm_masses_between_20_and_5()
    {
        // Without a player the masses are not doubled, so the chest can be compared with its plain
        // mass of 1 at the end.
        var rig = TestRig.Build(At, new RigOptions { WithPlayer = false });
        var r = rig.Ragdoll;
        var arms = new[] { r.partLeftArm, r.partLeftForearm, r.partLeftHand, r.partRightArm, r.partRightForearm, r.partRightHand };

        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            r.ToggleArms();
            var m = arms[0].rigidbody!.mass;
            // The six arm parts must agree after every call, so the first one can stand for them
            // in the recorded sequence.
            Assert.All(arms, a => Assert.Equal(m, a.rigidbody!.mass));
            seen.Add(m);
        }

        // The first call makes the arms heavy, starting from a mass of 1, and the next ones switch
        // between the two values.
        Assert.Equal([20f, 5f, 20f], seen);
        Assert.Equal(1f, r.partChest.rigidbody!.mass);
    }

    [Theory]
    [InlineData(0f, 0.35f)] // shoulder to elbow 0.17, elbow to hand 0.18
    [InlineData(-1f, 0.35f)]
    [InlineData(0.9f, 0.9f)]
    public void A_hand_length_is_measured_only_when_none_is_set(float set, float expected)
    {
        var rig = TestRig.Build(At, new RigOptions { HandLength = set });

        // Compared to four decimals, because the measured length is a sum of float distances. Zero
        // and negative settings both lead to measuring, while 0.9 is kept as given.
        Assert.Equal(expected, rig.Ragdoll.handLength, 4);
    }

    [Fact]
    public void Without_a_sound_controller_no_sound_sensors_are_added_and_the_feet_get_theirs_once_it_comes()
    {
        TestRig.Build(At);
        // Lets the rig run for a while with no host, so that the requests seen later can only come
        // from after the host appears.
        Loop.RunFor(0.5f);
        var host = new SoundHost(muted: false);

        ContactSounds.Host = host;
        Loop.RunFor(0.5f);

        Assert.Empty(host.Collision);
        // Sorted before comparing, so the test does not depend on which foot asks first.
        Assert.Equal(["foot.L", "foot.R"], host.Foot.Order());
    }

    [Fact]
    public void A_muted_sound_controller_gets_no_sensors_even_when_it_is_unmuted_later()
    {
        var host = new SoundHost(muted: true);
        // The muted host is in place before the rig is built. Unlike a host that is absent at
        // first, it does not get the feet later on.
        ContactSounds.Host = host;
        TestRig.Build(At);
        Loop.RunFor(0.2f);

        host.mute = false;
        Loop.RunFor(0.2f);

        Assert.Empty(host.Collision);
        Assert.Empty(host.Foot);
    }

    [Fact]
    public void With_a_sound_controller_head_torso_and_hands_get_collision_sounds_and_each_foot_one_footstep()
    {
        var host = new SoundHost(muted: false);
        ContactSounds.Host = host;

        TestRig.Build(At);
        Loop.RunFor(0.5f);

        // Compared in order: head, chest, waist, hips, then the left and the right hand. An exact
        // list also rules out repeats and other parts.
        Assert.Equal(["head 1", "spine.003", "spine.002", "pelvis", "hand.L", "hand.R"], host.Collision);
        Assert.Equal(["foot.L", "foot.R"], host.Foot.Order());
    }
}
