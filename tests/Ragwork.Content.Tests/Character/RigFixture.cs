/*
 * Builds the rig that the look tests dress, from plain objects with colliders and no rigidbodies
 * or joints. Build makes a root with a ball, then calls its local function Bone from the pelvis
 * outwards, because each bone needs its parent's transform. Capsule and Sphere return actions,
 * which Bone runs to add the collider once the object is placed. Names in leaveOut are skipped,
 * and their children hang from the nearest bone above.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Content.Tests.Character;

/// <summary>
/// A small standing rig with the character's sixteen bone names and collider kinds, nested the way
/// a skeleton is (spine up to the head, arms off the chest, legs off the pelvis), facing +z.
/// </summary>
internal static class RigFixture
{
    public static GameObject Build(Vector3 at, Quaternion facing, params string[] leaveOut)
    {
        var root = new GameObject("Player") { Tag = "Player" };
        // Raised by the ball's radius, so the ball rests on the height of at.
        root.transform.Position = at + new Vector3(0, 0.3f, 0);
        root.transform.Rotation = facing;
        root.AddComponent<SphereCollider>().radius = 0.3f;

        // The parent sets only the nesting, as local is measured from at and turned by facing.
        // Leaving out forearm.R hangs hand.R on upper_arm.R, still 0.38 m to the side and 0.68 m
        // up.
        Transform? Bone(string name, Transform parent, Vector3 local, float tilt, Action<GameObject> shape)
        {
            if (leaveOut.Contains(name))
            {
                return null;
            }

            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.Position = at + Vector3.Transform(local, facing);
            // The right-hand factor acts first: the tilt is made in the rig's own frame and facing
            // then turns the result.
            go.transform.Rotation = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
            shape(go);
            return go.transform;
        }

        Action<GameObject> Capsule(float r, float h, int direction = 1) => go =>
        {
            var c = go.AddComponent<CapsuleCollider>();
            (c.radius, c.height, c.direction) = (r, h, direction);
        };

        Action<GameObject> Sphere(float r) => go => go.AddComponent<SphereCollider>().radius = r;

        // The pelvis has no fallback and must not be left out, since the spine and both legs hang
        // from it.
        var pelvis = Bone("pelvis", root.transform, new Vector3(0, 0.86f, 0), 0, Capsule(0.12f, 0.36f, 0))!;
        var waist = Bone("spine.002", pelvis, new Vector3(0, 1.0f, 0), 0, Capsule(0.13f, 0.3f)) ?? pelvis;
        var chest = Bone("spine.003", waist, new Vector3(0, 1.2f, 0), 0, Capsule(0.16f, 0.38f)) ?? waist;
        Bone("head 1", chest, new Vector3(0, 1.53f, 0), 0, Sphere(0.17f));
        foreach (var (s, suffix) in new[] { (-1f, ".L"), (1f, ".R") })
        {
            // arms hang a little away from the body; a positive tilt leans the bone's up toward −x
            var tilt = -s * 15f * EulerMath.Deg2Rad;
            var upper = Bone("upper_arm" + suffix, chest, new Vector3(s * 0.26f, 1.15f, 0), tilt, Capsule(0.06f, 0.3f)) ?? chest;
            var fore = Bone("forearm" + suffix, upper, new Vector3(s * 0.33f, 0.88f, 0), tilt, Capsule(0.05f, 0.28f)) ?? upper;
            Bone("hand" + suffix, fore, new Vector3(s * 0.38f, 0.68f, 0), 0, Sphere(0.065f));
            var thigh = Bone("thigh" + suffix, pelvis, new Vector3(s * 0.1f, 0.6f, 0), 0, Capsule(0.08f, 0.42f)) ?? pelvis;
            var shin = Bone("shin" + suffix, thigh, new Vector3(s * 0.1f, 0.26f, 0), 0, Capsule(0.065f, 0.36f)) ?? thigh;
            // A box 0.09 high centred 0.045 up puts the sole level with at.
            Bone("foot" + suffix, shin, new Vector3(s * 0.1f, 0.045f, 0.05f), 0, go => go.AddComponent<BoxCollider>().size = new Vector3(0.11f, 0.09f, 0.24f));
        }

        return root;
    }
}
