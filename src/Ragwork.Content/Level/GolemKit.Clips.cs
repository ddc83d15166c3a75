using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Animation;

namespace Ragwork.Content.Level;

// The golem's clips: every clip poses the body, torso, head, arms and legs, so a state never keeps
// a limb where the one before it left it. Arms point forward at negative x angles.
public static partial class GolemKit
{
    /// <summary>The clip event of the topple's last frame.</summary>
    public const string DieEvent = "Die";

    private readonly record struct Paths(string Body, string Torso, string Head, string ArmL, string ArmR, string LegL, string LegR)
    {
        public static Paths Of(string n)
        {
            var body = n + "Body";
            var torso = body + "/" + n + "Torso";
            return new Paths(body, torso, torso + "/" + n + "Head", torso + "/" + n + "ArmL", torso + "/" + n + "ArmR", body + "/" + n + "LegL", body + "/" + n + "LegR");
        }
    }

    private static RotationKey[] Turn(params (float T, float X, float Y, float Z)[] keys) =>
        Array.ConvertAll(keys, k => new RotationKey(k.T, EulerMath.FromEuler(k.X, k.Y, k.Z)));

    private static Vector3Key[] At(params (float T, float X, float Y, float Z)[] keys) =>
        Array.ConvertAll(keys, k => new Vector3Key(k.T, new Vector3(k.X, k.Y, k.Z)));

    private static NodeCurve Still(string path) => new(path, rotations: Turn((0f, 0f, 0f, 0f)));

    private static NodeCurve Upright(string body) =>
        new(body, At((0f, 0f, 0f, 0f)), Turn((0f, 0f, 0f, 0f)));

    // an even stride: legs swing ±swing degrees, arms against them, the body bobs
    private static NodeCurve[] Stride(Paths p, float length, float swing, float lean, float armForward)
    {
        float h = length / 2f, q = length / 4f, e = length * 0.75f;
        var torsoY = 1.2f;
        return
        [
            new NodeCurve(p.Body, At((0f, 0f, 0f, 0f)), Turn((0f, lean, 0f, 0f))),
            new NodeCurve(p.Torso, At((0f, 0f, torsoY, 0f), (q, 0f, torsoY + 0.04f, 0f), (h, 0f, torsoY, 0f), (e, 0f, torsoY + 0.04f, 0f), (length, 0f, torsoY, 0f)), Turn((0f, 0f, 0f, 0f))),
            Still(p.Head),
            new NodeCurve(p.LegL, rotations: Turn((0f, 0f, 0f, 0f), (q, swing, 0f, 0f), (h, 0f, 0f, 0f), (e, -swing, 0f, 0f), (length, 0f, 0f, 0f))),
            new NodeCurve(p.LegR, rotations: Turn((0f, 0f, 0f, 0f), (q, -swing, 0f, 0f), (h, 0f, 0f, 0f), (e, swing, 0f, 0f), (length, 0f, 0f, 0f))),
            new NodeCurve(p.ArmL, rotations: Turn((0f, -armForward, 0f, 0f), (q, -armForward - (swing * 0.6f), 0f, 0f), (h, -armForward, 0f, 0f), (e, -armForward + (swing * 0.6f), 0f, 0f), (length, -armForward, 0f, 0f))),
            new NodeCurve(p.ArmR, rotations: Turn((0f, -armForward, 0f, 0f), (q, -armForward + (swing * 0.6f), 0f, 0f), (h, -armForward, 0f, 0f), (e, -armForward - (swing * 0.6f), 0f, 0f), (length, -armForward, 0f, 0f))),
        ];
    }

    private static AnimationClip WalkClip(string n) => new("GolemWalk", 1.4f, loop: true, Stride(Paths.Of(n), 1.4f, 18f, 0f, 0f));

    // hunched forward, arms raised before it, a longer quicker stride
    private static AnimationClip ChaseClip(string n) => new("GolemChase", 0.9f, loop: true, Stride(Paths.Of(n), 0.9f, 30f, 12f, 35f));

    // a pose of an arm hanging from its shoulder: the rotation that points it (its −y) along a direction of its parent
    private static RotationKey Aim(float t, float x, float y, float z) =>
        new(t, EulerMath.FromToRotation(-Vector3.UnitY, Vector3.Normalize(new Vector3(x, y, z))));

    // the right arm raised high on the right, then hacked down and across the front at the
    // character's chest (about 0.85 m up and 0.85 m ahead), the body leaning and turning into it
    private static AnimationClip SwipeClip(string n)
    {
        var p = Paths.Of(n);
        return new AnimationClip(
            "GolemSwipe",
            1.0f,
            loop: false,
            [
                new NodeCurve(p.Body, At((0f, 0f, 0f, 0f)), Turn((0f, 8f, 0f, 0f), (0.35f, 0f, 0f, 0f), (0.6f, 16f, 0f, 0f), (0.8f, 12f, 0f, 0f), (1f, 8f, 0f, 0f))),
                new NodeCurve(p.Torso, At((0f, 0f, 1.2f, 0f)), Turn((0f, 0f, 0f, 0f), (0.35f, 0f, 30f, 0f), (0.6f, 0f, -25f, 0f), (0.8f, 0f, -30f, 0f), (1f, 0f, 0f, 0f))),
                Still(p.Head),
                new NodeCurve(p.ArmR, rotations: [Aim(0f, 0f, -0.82f, 0.57f), Aim(0.35f, 0.55f, 0.75f, 0.35f), Aim(0.6f, -0.55f, -0.7f, 0.45f), Aim(0.8f, -0.75f, -0.6f, -0.1f), Aim(1f, 0f, -0.82f, 0.57f)]),
                new NodeCurve(p.ArmL, rotations: Turn((0f, -35f, 0f, 0f), (0.35f, -20f, 0f, -15f), (1f, -30f, 0f, 0f))),
                new NodeCurve(p.LegL, rotations: Turn((0f, 0f, 0f, 0f), (0.35f, -15f, 0f, 0f), (0.6f, 20f, 0f, 0f), (1f, 0f, 0f, 0f))),
                Still(p.LegR),
            ]);
    }

    // standing, the head sweeping left and right, the torso following a little
    private static AnimationClip LookClip(string n)
    {
        var p = Paths.Of(n);
        return new AnimationClip(
            "GolemLook",
            2.4f,
            loop: true,
            [
                Upright(p.Body),
                new NodeCurve(p.Torso, At((0f, 0f, 1.2f, 0f)), Turn((0f, 0f, 0f, 0f), (0.6f, 0f, 15f, 0f), (1.8f, 0f, -15f, 0f), (2.4f, 0f, 0f, 0f))),
                new NodeCurve(p.Head, rotations: Turn((0f, 0f, 0f, 0f), (0.6f, 8f, 50f, 0f), (1.2f, 0f, 0f, 0f), (1.8f, 8f, -50f, 0f), (2.4f, 0f, 0f, 0f))),
                new NodeCurve(p.ArmL, rotations: Turn((0f, -10f, 0f, -12f))),
                new NodeCurve(p.ArmR, rotations: Turn((0f, -10f, 0f, 12f))),
                Still(p.LegL),
                Still(p.LegR),
            ]);
    }

    // a sway back, then over forward onto its face; the last frame reports the death
    private static AnimationClip ToppleClip(string n)
    {
        var p = Paths.Of(n);
        return new AnimationClip(
            "GolemTopple",
            1.6f,
            loop: false,
            [
                new NodeCurve(p.Body, At((0f, 0f, 0f, 0f), (0.4f, 0f, 0f, 0f), (1.4f, 0f, 0.36f, 0.2f)), Turn((0f, 0f, 0f, 0f), (0.4f, -10f, 0f, 0f), (1.4f, 88f, 0f, 6f), (1.6f, 90f, 0f, 6f))),
                new NodeCurve(p.Torso, At((0f, 0f, 1.2f, 0f)), Turn((0f, 0f, 0f, 0f))),
                new NodeCurve(p.Head, rotations: Turn((0f, 0f, 0f, 0f), (1.4f, -30f, 20f, 0f))),
                new NodeCurve(p.ArmL, rotations: Turn((0f, 0f, 0f, 0f), (0.4f, -40f, 0f, -20f), (1.4f, -160f, 0f, -30f))),
                new NodeCurve(p.ArmR, rotations: Turn((0f, 0f, 0f, 0f), (0.4f, -40f, 0f, 20f), (1.4f, -160f, 0f, 30f))),
                Still(p.LegL),
                Still(p.LegR),
            ],
            [new ClipEvent(1.6f, DieEvent)]);
    }
}
