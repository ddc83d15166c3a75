/*
 * Binds a rig's bones to body parts, joins and filters their physics, and then serves as the place
 * where other code pushes, kicks, locks or reweighs the body. Setup runs once through `Init`,
 * either from `Awake` or earlier from `SetupPlayerMovement`, whichever comes first. Bones are
 * bound before anything else, because collision filtering, limb measuring and the ball's spring
 * all read the bound parts. A bone the rig lacks leaves its part unbound, and later steps skip it,
 * so an incomplete rig still works with what it has.
 */
using System.Collections;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>
/// The character's body as physics sees it: the sixteen bones looked up by name, neighbours that
/// would fight each other kept apart, a sensor on every bone, hands and feet leashed to the torso
/// so a limb cannot be pulled off, and the movement ball sprung under the hips.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    /// <summary>
    /// The part objects exist from construction and are filled in place, so a reference taken
    /// before `Init` sees the bone once it is bound.
    /// </summary>
    public BodyPart partHead = new();
    public BodyPart partChest = new();
    public BodyPart partWaist = new();
    public BodyPart partHips = new();
    public BodyPart partLeftArm = new();
    public BodyPart partLeftForearm = new();
    public BodyPart partLeftHand = new();
    public BodyPart partLeftThigh = new();
    public BodyPart partLeftLeg = new();
    public BodyPart partLeftFoot = new();
    public BodyPart partRightArm = new();
    public BodyPart partRightForearm = new();
    public BodyPart partRightHand = new();
    public BodyPart partRightThigh = new();
    public BodyPart partRightLeg = new();
    public BodyPart partRightFoot = new();

    /// <summary>The movement ball (the root object itself).</summary>
    public BodyPart player = new();

    /// <summary>Shoulder to hand; measured from the rig when not set.</summary>
    public float handLength;

    /// <summary>Sideways from the body's middle to a shoulder; measured from the rig when not set.</summary>
    public float shoulderOffset;

    /// <summary>
    /// Set at the end of `Init` even if bones were missing, so the rig is searched only once. A
    /// second pass would add another set of anti-stretch joints to the hands and feet.
    /// </summary>
    public bool inited;

    protected override void Awake() => Init();

    public void Init()
    {
        if (inited)
        {
            return;
        }

        InitBodyParts();
        SetupColliders();
        // Adds upper arm and forearm lengths, so a bent elbow in the setup pose does not shorten
        // the result: 0.3 and 0.25 give 0.55. Only the left arm is measured, and a positive preset
        // value is kept.
        if (handLength <= 0f && !partLeftArm.IsEmpty && !partLeftForearm.IsEmpty && !partLeftHand.IsEmpty)
        {
            handLength = Vector3.Distance(partLeftArm.transform!.Position, partLeftForearm.transform!.Position) +
                Vector3.Distance(partLeftForearm.transform!.Position, partLeftHand.transform!.Position);
        }

        // Half the gap between the two upper arm bones: 0.4 apart gives 0.2.
        if (shoulderOffset <= 0f && !partLeftArm.IsEmpty && !partRightArm.IsEmpty)
        {
            shoulderOffset = 0.5f * Vector3.Distance(partLeftArm.transform!.Position, partRightArm.transform!.Position);
        }

        inited = true;
    }

    private void InitBodyParts()
    {
        var byName = new Dictionary<string, Transform>();
        Collect(transform, byName);

        Setup(byName, "head 1", partHead);
        Setup(byName, "spine.003", partChest);
        Setup(byName, "spine.002", partWaist);
        Setup(byName, "pelvis", partHips);
        Setup(byName, "upper_arm.L", partLeftArm);
        Setup(byName, "forearm.L", partLeftForearm);
        Setup(byName, "hand.L", partLeftHand);
        Setup(byName, "thigh.L", partLeftThigh);
        Setup(byName, "shin.L", partLeftLeg);
        Setup(byName, "foot.L", partLeftFoot);
        Setup(byName, "upper_arm.R", partRightArm);
        Setup(byName, "forearm.R", partRightForearm);
        Setup(byName, "hand.R", partRightHand);
        Setup(byName, "thigh.R", partRightThigh);
        Setup(byName, "shin.R", partRightLeg);
        Setup(byName, "foot.R", partRightFoot);

        // Sensors are added only to a character that has a `Player`; without one, a part keeps
        // just the sensor its bone already carried. The anti-stretch joints below are added either
        // way.
        if (GetComponent<Player>() is not null)
        {
            AddSensor(partHead, sound: true);
            AddSensor(partChest, sound: true);
            AddSensor(partWaist, sound: true);
            AddSensor(partHips, sound: true);
            AddSensor(partLeftArm);
            AddSensor(partLeftForearm);
            AddSensor(partLeftThigh);
            AddSensor(partLeftLeg);
            AddSensor(partRightArm);
            AddSensor(partRightForearm);
            AddSensor(partRightThigh);
            AddSensor(partRightLeg);
            AddFoot(partLeftFoot);
            AddFoot(partRightFoot);
            AddSensor(partLeftHand, sound: true)?.SetHand(left: true);
            AddSensor(partRightHand, sound: true)?.SetHand(left: false);
            // Each hand can reach the other through its sensor. The link is made only when both
            // exist, so `otherSide` is not set here on a one-handed rig.
            if (partLeftHand.sensor is { } l && partRightHand.sensor is { } r)
            {
                l.otherSide = r;
                r.otherSide = l;
            }
        }

        AddAntistretch(partLeftHand, partChest);
        AddAntistretch(partRightHand, partChest);
        AddAntistretch(partLeftFoot, partHips);
        AddAntistretch(partRightFoot, partHips);
    }

    /// <summary>
    /// Walks the hierarchy depth first, the root included. Names are lowered to match the lookup in
    /// `Setup`, and when two objects share a name the one visited last wins.
    /// </summary>
    private static void Collect(Transform t, Dictionary<string, Transform> byName)
    {
        byName[t.gameObject.Name.ToLowerInvariant()] = t;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), byName);
        }
    }

    private static void Setup(Dictionary<string, Transform> byName, string bone, BodyPart part)
    {
        var key = bone.ToLowerInvariant();
        // A missing bone is logged and its part left unbound, and setup carries on with the other
        // bones.
        if (!byName.TryGetValue(key, out var t))
        {
            Log.Message(key + " " + $"The given key '{key}' was not present in the dictionary.");
            return;
        }

        SetupBodyPart(part, t);
    }

    /// <summary>
    /// Looks only at the bone's own object, not its children, so any of the three components may
    /// end up null. The movement ball is bound the same way.
    /// </summary>
    private static void SetupBodyPart(BodyPart part, Transform t)
    {
        part.transform = t;
        part.collider = t.GetComponent<Collider>();
        part.rigidbody = t.GetComponent<Rigidbody>();
        part.sensor = t.GetComponent<CollisionSensor>();
    }

    private static CollisionSensor? AddSensor(BodyPart part, bool sound = false)
    {
        if (part.IsEmpty)
        {
            return null;
        }

        // A sensor already on the bone is reused, so its settings survive and the object does not
        // get a second one.
        part.sensor ??= part.transform!.gameObject.AddComponent<CollisionSensor>();
        // Sound is registered only if an unmuted host exists at this moment; unlike the feet,
        // these parts do not wait for one.
        if (sound && ContactSounds.Host is { mute: false } host)
        {
            host.AddCollisionSound(part.transform!.gameObject);
        }

        return part.sensor;
    }

    private void AddFoot(BodyPart part)
    {
        var sensor = AddSensor(part);
        if (sensor is null)
        {
            return;
        }

        sensor.groundCheck = true;
        StartRoutine(AddFootSoundWhenAudioExists(part.transform!.gameObject));
    }

    // the audio controller may come later than the character: wait for it
    private static IEnumerator AddFootSoundWhenAudioExists(GameObject foot)
    {
        // Checks again each time the routine is resumed, and reads `mute` only once, when the host
        // has appeared.
        while (ContactSounds.Host is null)
        {
            yield return null;
        }

        var host = ContactSounds.Host;
        if (!host.mute)
        {
            host.AddFootSound(foot);
        }
    }

    /// <summary>
    /// Ties the origins of two bodies together with a limit equal to their distance in the setup
    /// pose. A hand 0.6 from the chest at that moment can come closer and turn freely, but is held
    /// from going beyond 0.6. The pose during `Init` therefore sets the reach.
    /// </summary>
    private static void AddAntistretch(BodyPart p1, BodyPart p2)
    {
        if (p1.IsEmpty || p2.IsEmpty || p2.rigidbody is null)
        {
            return;
        }

        var joint = p1.transform!.gameObject.AddComponent<ConfigurableJoint>();
        // Turned off so that the zero anchor set below stays in force.
        joint.autoConfigureConnectedAnchor = false;
        joint.anchor = Vector3.Zero;
        joint.connectedAnchor = Vector3.Zero;
        joint.connectedBody = p2.rigidbody;
        joint.SetLinearMotion(ConfigurableJointMotion.Limited);
        joint.SetAngularMotion(ConfigurableJointMotion.Free);
        joint.linearLimit = new SoftJointLimit(Vector3.Distance(p1.transform.Position, p2.transform!.Position), 0f, 0f);
    }

    /// <summary>
    /// Each call pairs its first part with the ones after it, not those with one another. That is
    /// why waist and thighs need their own line although both are in the hips' list. Pairs not
    /// named, such as hand and chest, are left as they were.
    /// </summary>
    private void SetupColliders()
    {
        Ignore(partChest, partHead, partLeftArm, partLeftForearm, partRightArm, partRightForearm, partWaist);
        Ignore(partHips, partChest, partWaist, partLeftThigh, partLeftLeg, partLeftFoot, partRightThigh, partRightLeg, partRightFoot);
        Ignore(partWaist, partLeftThigh, partRightThigh);
        Ignore(partLeftForearm, partLeftArm, partLeftHand);
        Ignore(partLeftArm, partLeftHand);
        Ignore(partRightForearm, partRightArm, partRightHand);
        Ignore(partRightArm, partRightHand);
        Ignore(partLeftThigh, partLeftLeg);
        Ignore(partRightThigh, partRightLeg);
    }

    private static void Ignore(BodyPart first, params BodyPart[] others)
    {
        if (first.collider is null)
        {
            return;
        }

        foreach (var o in others)
        {
            if (o.collider is not null)
            {
                PhysicsQuery.IgnoreCollision(first.collider, o.collider);
            }
        }
    }

    /// <summary>Hangs the ball (this object) under the hips on its spring.</summary>
    public void SetupPlayerMovement(Transform ballTransform)
    {
        // Bound before the checks below, so the ball still takes its share in `KickBody` when the
        // spring cannot be set up.
        SetupBodyPart(player, ballTransform);
        // the ball may be set up before the ragdoll woke; a rig that lacks the hips stays without them
        if (partHips.IsEmpty)
        {
            Init();
        }

        var spring = ballTransform.GetComponent<SpringJoint>();
        var sphere = ballTransform.GetComponent<SphereCollider>();
        if (spring is null || sphere is null || partHips.rigidbody is null)
        {
            Log.Error("[Ragdoll] the movement ball needs a sphere collider, a spring joint and the hips' rigid body");
            return;
        }

        spring.autoConfigureConnectedAnchor = false;
        // Puts the spring's far end a quarter of the ball's radius below the hips' origin, along
        // the hips' own Y axis: a radius of 0.4 gives -0.1.
        spring.connectedAnchor = new Vector3(0f, -0.25f * sphere.radius, 0f);
        spring.connectedBody = partHips.rigidbody;
    }

    /// <summary>
    /// Spreads the body into an X: hands and forearms go along `direction`, feet and lower legs
    /// against it, each outward to its own side. With direction (0,1,0), right (1,0,0) and force
    /// 10, the left hand gets (-5,5,0) and the right foot (5,-5,0).
    /// </summary>
    public void StretchHandsLegs(Vector3 direction, Vector3 right, int force)
    {
        var f = (float)force;
        Push(partLeftHand, (direction - right) * f * 0.5f);
        Push(partRightHand, (direction + right) * f * 0.5f);
        Push(partLeftFoot, (-direction - right) * f * 0.5f);
        Push(partRightFoot, (right - direction) * f * 0.5f);
        Push(partLeftForearm, (direction - right) * f * 0.5f);
        Push(partRightForearm, (direction + right) * f * 0.5f);
        Push(partLeftLeg, (-direction - right) * f * 0.5f);
        Push(partRightLeg, (right - direction) * f * 0.5f);
    }

    /// <summary>
    /// Acceleration mode makes light and heavy parts respond alike, so `force` above needs no
    /// tuning to the masses.
    /// </summary>
    private static void Push(BodyPart part, Vector3 acceleration)
    {
        if (part.rigidbody is not null)
        {
            SafeForces.SafeAddForce(part.rigidbody, acceleration, ForceMode.Acceleration);
        }
    }

    /// <summary>
    /// Spreads an impulse over the body: a tenth each to head, chest, waist, hips and ball, a
    /// twentieth each to thighs, legs, feet, upper arms and forearms (left then right); the
    /// hands get nothing. The shares add up to the whole impulse.
    /// </summary>
    public void KickBody(Vector3 impulse)
    {
        Kick(partHead, 0.1f * impulse);
        Kick(partChest, 0.1f * impulse);
        Kick(partWaist, 0.1f * impulse);
        Kick(partHips, 0.1f * impulse);
        Kick(player, 0.1f * impulse);
        var limb = 0.05f * impulse;
        Kick(partLeftThigh, limb);
        Kick(partRightThigh, limb);
        Kick(partLeftLeg, limb);
        Kick(partRightLeg, limb);
        Kick(partLeftFoot, limb);
        Kick(partRightFoot, limb);
        Kick(partLeftArm, limb);
        Kick(partRightArm, limb);
        Kick(partLeftForearm, limb);
        Kick(partRightForearm, limb);
    }

    /// <summary>
    /// The speed gained is the share divided by the part's mass: from an impulse of 100 a foot gets
    /// 5, and at mass 2 gains 2.5 m/s. A part without a body drops its share; it is not passed to
    /// the others.
    /// </summary>
    private static void Kick(BodyPart part, Vector3 impulse)
    {
        if (part.rigidbody is not null)
        {
            SafeForces.SafeAddForce(part.rigidbody, impulse, ForceMode.Impulse);
        }
    }

    /// <summary>
    /// Frees or locks the three rotation axes of both wrists and leaves their linear motion alone.
    /// Passing false sets `Locked`, whatever the axes were set to before.
    /// </summary>
    public void AllowHandBallRotation(bool allow)
    {
        var motion = allow ? ConfigurableJointMotion.Free : ConfigurableJointMotion.Locked;
        foreach (var hand in new[] { partLeftHand, partRightHand })
        {
            // the hand's own joint to the forearm, not the anti-stretch limit
            var joint = FirstJointTo(hand, hand == partLeftHand ? partLeftForearm : partRightForearm);
            if (joint is not null)
            {
                joint.angularXMotion = motion;
                joint.angularYMotion = motion;
                joint.angularZMotion = motion;
            }
        }
    }

    /// <summary>
    /// A hand carries more than one `ConfigurableJoint`, so the right one is told by the body it
    /// connects to. Returns null when none matches, and the caller then leaves that hand unchanged.
    /// </summary>
    private static ConfigurableJoint? FirstJointTo(BodyPart part, BodyPart parent)
    {
        if (part.transform is null)
        {
            return null;
        }

        foreach (var j in part.transform.gameObject.GetComponents<ConfigurableJoint>())
        {
            if (j.connectedBody == parent.rigidbody)
            {
                return j;
            }
        }

        return null;
    }

    /// <summary>Makes every body of the character kinematic (a teleport in progress) or dynamic again.</summary>
    public void Lock() => SetKinematic(true);

    public void Unlock() => SetKinematic(false);

    /// <summary>
    /// Covers inactive children too, and not just the named parts. No earlier state is remembered,
    /// so `Unlock` also makes dynamic a body that was kinematic before `Lock`.
    /// </summary>
    private void SetKinematic(bool value)
    {
        foreach (var rb in GetComponentsInChildren<Rigidbody>(true))
        {
            rb.isKinematic = value;
        }
    }

    /// <summary>
    /// A false flag leaves that arm's mass as it is; it does not make the arm light again.
    /// </summary>
    public void ToggleHeavyArms(bool left, bool right, float mass)
    {
        if (left)
        {
            SetMass(mass, partLeftArm, partLeftForearm, partLeftHand);
        }

        if (right)
        {
            SetMass(mass, partRightArm, partRightForearm, partRightHand);
        }
    }

    public void ToggleArms()
    {
        // The left upper arm alone decides for both arms: at 20 they go to 5, at any other mass to
        // 20. If that part has no body the result is 5.
        var m = partLeftArm.rigidbody is { } rb && rb.mass != 20f ? 20f : 5f;
        ToggleHeavyArms(true, true, m);
    }

    public void ReleaseHeavyArms() => ToggleHeavyArms(true, true, 5f);

    private static void SetMass(float mass, params BodyPart[] parts)
    {
        foreach (var p in parts)
        {
            if (p.rigidbody is not null)
            {
                p.rigidbody.mass = mass;
            }
        }
    }
}
