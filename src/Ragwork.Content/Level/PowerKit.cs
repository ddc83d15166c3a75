using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Audio;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Level;

/// <summary>
/// The powered machines levels wire to their switches: generators, sliding gates, shutters, doors
/// and barriers, a lift platform, an ore vein, a lab progress bar and static screens. Each builder
/// takes a name and a world placement and returns the component to wire; facings are yaws in
/// degrees (0 faces +z, 90 faces +x).
/// </summary>
public static partial class PowerKit
{
    /// <summary>Side of the lift's square platform (m).</summary>
    public const float LiftSide = 3f;

    /// <summary>Thickness of the lift's platform (m): its top stands this high over its placement.</summary>
    public const float LiftThickness = 0.15f;

    /// <summary>Footprint of a generator (m): width, height, depth.</summary>
    public static readonly Vector3 GeneratorSize = new(1.4f, 1.0f, 0.9f);

    /// <summary>Size of a lab bar's frame (m): width, height, depth.</summary>
    public static readonly Vector3 LabBarSize = new(2.2f, 0.6f, 0.1f);

    /// <summary>The look of a sliding panel.</summary>
    public enum PanelStyle
    {
        /// <summary>A slate panel with hazard bands top and bottom.</summary>
        Gate,

        /// <summary>Pale horizontal slats, as a roller shutter.</summary>
        Shutter,

        /// <summary>A wooden door with a brass handle.</summary>
        Door,

        /// <summary>A red and white striped bar.</summary>
        Barrier,
    }

    private static Quaternion Yaw(float facing) => EulerMath.FromEuler(0f, facing, 0f);

    private static GameObject Part(string name, Transform parent, Vector3 at, Mesh mesh, Material look, bool shadows = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.LocalPosition = at;
        Looks.Show(go, mesh, look).castShadows = shadows;
        return go;
    }

    /// <summary>
    /// A generator standing on <paramref name="at"/> (the middle of its foot), its front toward
    /// <paramref name="facing"/>; it rocks along that axis. Running, its fan spins, its lamp glows,
    /// it hums and its exhaust smokes; see <see cref="GeneratorLook"/> for the lamp's colours.
    /// A <paramref name="timeToOverload"/> of 0 means it never overloads.
    /// </summary>
    public static Generator Generator(string name, Vector3 at, float facing, float timeToOverload = 0f, bool canOverload = false, bool isOn = false)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Yaw(facing));
        var t = go.transform;
        var size = GeneratorSize;
        var collider = go.AddComponent<BoxCollider>();
        collider.size = size;
        collider.center = new Vector3(0f, size.Y * 0.5f, 0f);

        var dark = Looks.Solid(Palette.Slate, 0.2f, name + "Frame");
        var housing = Looks.Solid(Palette.Mustard, 0.35f, name + "Housing");
        Part("Skid", t, new Vector3(0f, 0.06f, 0f), MeshFactory.Box(new Vector3(size.X, 0.12f, size.Z)), dark);
        Part("Housing", t, new Vector3(0f, 0.52f, -0.02f), MeshFactory.Box(new Vector3(size.X - 0.2f, 0.8f, size.Z - 0.12f)), housing);
        for (var i = -2; i <= 2; i++)
        {
            Part("Fin" + (i + 3), t, new Vector3(0.2f * i, 0.94f, -0.02f), MeshFactory.Box(new Vector3(0.05f, 0.06f, size.Z - 0.2f)), dark);
        }

        // the fan's disc faces the front; its blade shows the spin
        var fan = new GameObject("Fan");
        fan.transform.SetParent(t, false);
        fan.transform.LocalPosition = new Vector3(-0.18f, 0.5f, (size.Z * 0.5f) - 0.04f);
        fan.transform.LocalRotation = EulerMath.FromEuler(90f, 0f, 0f);
        Looks.Show(fan, MeshFactory.Cylinder(0.04f, 0.28f, 24), dark);
        Part("Blade", fan.transform, new Vector3(0f, 0.03f, 0f), MeshFactory.Box(new Vector3(0.5f, 0.02f, 0.09f)), Looks.Solid(Palette.Cream, 0.3f, name + "Blade"));

        // a dark glass, so that the lamp's own light gives its colour
        var lamp = Looks.Glowing(Palette.Slate * 0.4f, Color.Black, name + "Lamp");
        Part("Lamp", t, new Vector3(0.38f, 0.62f, (size.Z * 0.5f) - 0.06f), MeshFactory.Sphere(0.11f, 16, 10), lamp, shadows: false);

        var pipe = Part("Exhaust", t, new Vector3(0.45f, 1.15f, -0.25f), MeshFactory.Cylinder(0.5f, 0.06f, 12), dark);
        var smoke = ParticlePresets.Smoke(Emitter("Smoke", pipe.transform, new Vector3(0f, 0.28f, 0f)));
        var cloud = Emitter("SmokeCloud", t, new Vector3(0f, 1.0f, 0f));
        ParticlePresets.Burst(cloud);
        cloud.playOnAwake = false;
        cloud.shape = ParticleShape.Sphere;
        cloud.shapeRadius = 0.4f;
        cloud.bursts = [new ParticleBurst(0f, 40)];
        cloud.startColor = new Color(0.2f, 0.2f, 0.22f, 0.9f);
        cloud.endColor = new Color(0.4f, 0.4f, 0.42f, 0f);
        cloud.startSize = 0.5f;
        cloud.endSize = 1.6f;
        cloud.startLifetime = 1.8f;
        cloud.gravityModifier = -0.1f;
        cloud.maxParticles = 48;

        Speaker(go, SoundBank.Get(SoundBank.GeneratorHum), isOn, 0.6f, 25f);

        var g = go.AddComponent<Generator>();
        g.isOn = isOn;
        g.timeToOverload = timeToOverload;
        g.canOverload = canOverload;
        g.smoke = smoke;
        g.smokeCloud = cloud;
        g.overloadClip = OverloadClip;

        var look = go.AddComponent<GeneratorLook>();
        look.generator = g;
        look.lamp = lamp;
        look.fan = fan.transform;
        return g;
    }

    /// <summary>A sound source in the world: a looping clip (or none, for one-shots), heard from 2 m full to the given distance.</summary>
    private static AudioSource Speaker(GameObject go, AudioClip? loop, bool play, float volume, float maxDistance)
    {
        var source = go.AddComponent<AudioSource>();
        source.clip = loop;
        source.loop = loop is not null;
        source.playOnAwake = play && loop is not null;
        source.spatialBlend = 1f;
        source.minDistance = 2f;
        source.maxDistance = maxDistance;
        source.volume = volume;
        return source;
    }

    private static ParticleEmitter Emitter(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.LocalPosition = at;
        return go.AddComponent<ParticleEmitter>();
    }

    /// <summary>
    /// A kinematic panel of <paramref name="size"/> (width along its local x, height, thickness)
    /// that slides between <paramref name="closed"/> (off) and <paramref name="open"/> (on), world
    /// positions of its centre, at <paramref name="speed"/> m/s, turned to <paramref name="facing"/>.
    /// </summary>
    public static GateMechanism Gate(string name, Vector3 closed, Vector3 open, Vector3 size, float speed, float facing = 0f, PanelStyle style = PanelStyle.Gate)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(closed, Yaw(facing));
        go.AddComponent<BoxCollider>().size = size;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 200f;
        PanelLook(go, size, style);

        var gate = go.AddComponent<GateMechanism>();
        gate.positionTrigger = true;
        gate.positionIsOff = closed;
        gate.positionIsOn = open;
        gate.positionTransition = speed;
        return gate;
    }

    /// <summary>A roller shutter: <see cref="Gate"/> with slats.</summary>
    public static GateMechanism Shutter(string name, Vector3 closed, Vector3 open, Vector3 size, float speed, float facing = 0f) =>
        Gate(name, closed, open, size, speed, facing, PanelStyle.Shutter);

    /// <summary>A sliding door: <see cref="Gate"/> in wood with a handle.</summary>
    public static GateMechanism Door(string name, Vector3 closed, Vector3 open, Vector3 size, float speed, float facing = 0f) =>
        Gate(name, closed, open, size, speed, facing, PanelStyle.Door);

    /// <summary>A striped barrier: <see cref="Gate"/> in red and white.</summary>
    public static GateMechanism Barrier(string name, Vector3 closed, Vector3 open, Vector3 size, float speed, float facing = 0f) =>
        Gate(name, closed, open, size, speed, facing, PanelStyle.Barrier);

    private static void PanelLook(GameObject go, Vector3 size, PanelStyle style)
    {
        var t = go.transform;
        switch (style)
        {
            case PanelStyle.Shutter:
            {
                var m = Looks.Solid(Color.White, 0.2f, go.Name + "Slats");
                m.mainTexture = SlatTexture.Value;
                m.mainTextureScale = new Vector2(1f, MathF.Max(1f, MathF.Round(size.Y / 0.18f)));
                Looks.Show(go, MeshFactory.Box(size), m);
                break;
            }

            case PanelStyle.Door:
            {
                Looks.Show(go, MeshFactory.Box(size), Looks.Solid(Palette.Wood, 0.2f, go.Name + "Wood"));
                var brass = Looks.Solid(Palette.Brass, 0.7f, go.Name + "Handle");
                var x = (size.X * 0.5f) - 0.15f;
                var y = MathF.Min(1.0f, size.Y * 0.5f) - (size.Y * 0.5f);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    Part(side < 0 ? "HandleBack" : "HandleFront", t, new Vector3(x, y, side * ((size.Z * 0.5f) + 0.04f)), MeshFactory.Sphere(0.05f, 12, 8), brass);
                }

                break;
            }

            case PanelStyle.Barrier:
            {
                var m = Looks.Solid(Color.White, 0.3f, go.Name + "Stripes");
                m.mainTexture = BarrierTexture.Value;
                m.mainTextureScale = new Vector2(MathF.Max(1f, MathF.Round(size.X / 0.8f)), 1f);
                Looks.Show(go, MeshFactory.Box(size), m);
                break;
            }

            default:
            {
                Looks.Show(go, MeshFactory.Box(size), Looks.Solid(Palette.Slate, 0.2f, go.Name + "Panel"));
                var band = Looks.Solid(Color.White, 0.3f, go.Name + "Band");
                band.mainTexture = Hazard;
                band.mainTextureScale = new Vector2(MathF.Max(1f, MathF.Round(size.X / 0.5f)), 1f);
                var h = MathF.Min(0.2f, size.Y * 0.2f);
                var bandSize = new Vector3(size.X + 0.02f, h, size.Z + 0.02f);
                Part("BandTop", t, new Vector3(0f, (size.Y - h) * 0.5f, 0f), MeshFactory.Box(bandSize), band);
                Part("BandBottom", t, new Vector3(0f, (h - size.Y) * 0.5f, 0f), MeshFactory.Box(bandSize), band);
                break;
            }
        }
    }

    /// <summary>
    /// A lift: a 3 × 3 m kinematic platform whose underside rests on <paramref name="at"/> and which
    /// rises <paramref name="travel"/> m at <paramref name="speed"/> m/s once every activator is on,
    /// and comes back when one is off. Its edges carry hazard stripes; its motor hums while it moves.
    /// The activators and the lever may also be set on the returned elevator before its first frame.
    /// </summary>
    public static Elevator Lift(string name, Vector3 at, float travel, float speed, PhysicsLever? lever = null, params InputActivator[] activators)
    {
        var go = new GameObject(name);
        go.transform.Position = at;
        var t = go.transform;
        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector3(LiftSide, LiftThickness, LiftSide);
        collider.center = new Vector3(0f, LiftThickness * 0.5f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 500f;
        Part("Deck", t, collider.center, MeshFactory.Box(collider.size), Looks.Solid(Palette.Slate, 0.15f, name + "Deck"));

        var edge = Looks.Solid(Color.White, 0.3f, name + "Edge");
        edge.mainTexture = Hazard;
        edge.mainTextureScale = new Vector2(6f, 1f);
        const float Strip = 0.18f;
        var top = LiftThickness + 0.005f;
        var half = (LiftSide - Strip) * 0.5f;
        Part("EdgeNorth", t, new Vector3(0f, top, half), MeshFactory.Box(new Vector3(LiftSide, 0.01f, Strip)), edge, shadows: false);
        Part("EdgeSouth", t, new Vector3(0f, top, -half), MeshFactory.Box(new Vector3(LiftSide, 0.01f, Strip)), edge, shadows: false);
        var side = Part("EdgeEast", t, new Vector3(half, top, 0f), MeshFactory.Box(new Vector3(LiftSide - (2f * Strip), 0.01f, Strip)), edge, shadows: false);
        side.transform.LocalRotation = EulerMath.FromEuler(0f, 90f, 0f);
        side = Part("EdgeWest", t, new Vector3(-half, top, 0f), MeshFactory.Box(new Vector3(LiftSide - (2f * Strip), 0.01f, Strip)), edge, shadows: false);
        side.transform.LocalRotation = EulerMath.FromEuler(0f, 90f, 0f);

        // guide posts at the corners, up the whole travel, so the platform reads as a lift
        var post = Looks.Solid(Palette.Slate * 0.7f, 0.3f, name + "Guide");
        var postFrom = MathF.Min(0f, travel);
        var postHeight = MathF.Abs(travel) + 0.4f;
        var corner = (LiftSide * 0.5f) + 0.08f;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var g = new GameObject(name + "Guide" + (x < 0 ? "W" : "E") + (z < 0 ? "S" : "N"));
            g.transform.Position = at + new Vector3(x * corner, postFrom + (postHeight * 0.5f), z * corner);
            Looks.Show(g, MeshFactory.Box(new Vector3(0.08f, postHeight, 0.08f)), post);
        }

        // always running, silent until the elevator turns it up
        Speaker(go, SoundBank.Get(SoundBank.Motor), true, 0f, 20f);

        var lift = go.AddComponent<Elevator>();
        lift.positionTrigger = true;
        lift.positionIsOff = at;
        lift.positionIsOn = at + new Vector3(0f, travel, 0f);
        lift.positionTransition = speed;
        lift.lever = lever;
        lift.inputActivators = activators;
        return lift;
    }

    /// <summary>
    /// An ore vein: a rock lump centred on <paramref name="at"/> whose face, studded with glinting
    /// ore, looks along <paramref name="face"/>. It takes <paramref name="hits"/> hits of at least
    /// <paramref name="requireForce"/> m/s from the <paramref name="tools"/> (anything, when none are
    /// given); each sparks and clinks and wears the ore down, and the last breaks it. It is saved
    /// with the level (mined or not).
    /// </summary>
    public static Ore OreVein(string name, Vector3 at, Vector3 face, int hits, float requireForce, params GameObject[] tools)
    {
        var go = new GameObject(name);
        var forward = face.LengthSquared() > 1e-8f ? Vector3.Normalize(face) : Vector3.UnitZ;
        go.transform.SetPositionAndRotation(at, EulerMath.LookRotation(forward, MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY));
        var t = go.transform;
        var rock = new Vector3(1.3f, 1.1f, 0.7f);
        go.AddComponent<BoxCollider>().size = rock;
        Looks.Show(go, MeshFactory.Box(rock), Looks.Solid(Palette.Slate * 0.8f, 0.1f, name + "Rock"));

        // the ore itself: crystals on the face, shrinking with every hit
        var crystals = new GameObject("Crystals");
        crystals.transform.SetParent(t, false);
        crystals.transform.LocalPosition = new Vector3(0f, 0f, rock.Z * 0.5f);
        var ore = Looks.Glowing(Palette.Brass, Palette.Brass * 0.35f, name + "Ore");
        (Vector3 At, float Size, float Turn)[] studs =
        [
            (new Vector3(-0.3f, 0.2f, 0f), 0.26f, 20f), (new Vector3(0.25f, 0.25f, 0f), 0.2f, -35f),
            (new Vector3(0.05f, -0.15f, 0f), 0.3f, 45f), (new Vector3(-0.35f, -0.3f, 0f), 0.18f, 10f),
            (new Vector3(0.4f, -0.25f, 0f), 0.22f, -15f),
        ];
        for (var i = 0; i < studs.Length; i++)
        {
            var s = Part("Crystal" + (i + 1), crystals.transform, studs[i].At, MeshFactory.Box(new Vector3(studs[i].Size)), ore);
            s.transform.LocalRotation = EulerMath.FromEuler(studs[i].Turn, studs[i].Turn * 0.7f, 45f);
        }

        // the hit effect: its up goes along the contact normal (into the rock), so its sparks fly out
        var fx = new GameObject("HitEffect");
        fx.transform.SetParent(t, false);
        fx.transform.LocalPosition = new Vector3(0f, 0f, rock.Z * 0.5f);
        fx.transform.LocalRotation = EulerMath.FromEuler(-90f, 0f, 0f);
        var sparks = ParticlePresets.Sparks(Emitter("Sparks", fx.transform, Vector3.Zero));
        sparks.transform.LocalRotation = EulerMath.FromEuler(180f, 0f, 0f);
        sparks.playOnAwake = false;
        sparks.looping = false;
        sparks.emissionRate = 0f;
        sparks.duration = 0.5f;
        sparks.coneAngle = 50f;
        sparks.bursts = [new ParticleBurst(0f, 18)];
        sparks.startColor = new Color(1f, 0.9f, 0.55f, 1f);

        Speaker(go, null, false, 1f, 25f);

        var vein = go.AddComponent<Ore>();
        vein.touchesToAction = Math.Max(1, hits);
        vein.requireForce = requireForce;
        vein.interactWithObjects.AddRange(tools);
        vein.effectTransform = fx.transform;
        vein.particleSystem = sparks;
        vein.clips = OreHitClips;
        vein.finishClips = [OreBreakClip];
        var total = vein.touchesToAction;
        vein.onTouch.AddListener(_ => crystals.transform.LocalScale = new Vector3(MathF.Max(0f, vein.touchesToAction) / total));
        vein.onTouchesComplete.AddListener(_ => crystals.SetActive(false));
        go.AddComponent<Respawnable>();
        return vein;
    }

    /// <summary>
    /// A lab progress bar on a wall, centred on <paramref name="at"/> and seen from
    /// <paramref name="facing"/>: a dark frame and a green bar that fills from the left over
    /// <paramref name="timeToComplete"/> s while all the <paramref name="generators"/> run.
    /// </summary>
    public static LabProgress LabBar(string name, Vector3 at, float facing, float timeToComplete, params Generator[] generators)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Yaw(facing));
        var t = go.transform;
        var size = LabBarSize;
        Looks.Show(go, MeshFactory.Box(size), Looks.Solid(Palette.Slate, 0.2f, name + "Frame"));
        var inner = new Vector3(size.X - 0.16f, size.Y - 0.16f, 0.02f);
        Part("Track", t, new Vector3(0f, 0f, (size.Z * 0.5f) + 0.005f), MeshFactory.Box(inner), Looks.Solid(Palette.Eye, 0.1f, name + "Track"), shadows: false);

        // the progress node's local z runs along the frame's width, from its left end as seen from the front
        var progress = new GameObject("Progress");
        progress.transform.SetParent(t, false);
        progress.transform.LocalPosition = new Vector3(inner.X * 0.5f, 0f, (size.Z * 0.5f) + 0.02f);
        progress.transform.LocalRotation = EulerMath.FromEuler(0f, -90f, 0f);
        progress.transform.LocalScale = new Vector3(1f, 1f, 0f);
        var fill = new Vector3(0.02f, inner.Y - 0.06f, inner.X - 0.04f);
        Part("Fill", progress.transform, new Vector3(0f, 0f, fill.Z * 0.5f), MeshFactory.Box(fill), Looks.Glowing(Palette.Mint, Palette.Mint * 0.6f, name + "Fill"), shadows: false);

        var lab = go.AddComponent<LabProgress>();
        lab.progressTransform = progress.transform;
        lab.timeToComplete = timeToComplete;
        lab.generators = generators;
        return lab;
    }

    /// <summary>A screen of <paramref name="size"/> (m) centred on <paramref name="at"/>, seen from <paramref name="facing"/>, showing flickering static.</summary>
    public static WhiteNoise StaticScreen(string name, Vector3 at, float facing, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Yaw(facing));
        var t = go.transform;
        Looks.Show(go, MeshFactory.Box(new Vector3(size.X + 0.12f, size.Y + 0.12f, 0.12f)), Looks.Solid(Palette.Slate * 0.6f, 0.2f, name + "Case"));
        var m = Looks.Solid(Color.White, 0.6f, name + "Static");
        m.mainTexture = Noise;
        m.SetColor(Material.EmissionColorProperty, new Color(0.12f, 0.13f, 0.15f));
        m.EnableKeyword(Material.EmissionKeyword);
        var screen = Part("Screen", t, new Vector3(0f, 0f, 0.065f), MeshFactory.Box(new Vector3(size.X, size.Y, 0.01f)), m, shadows: false);

        var noise = go.AddComponent<WhiteNoise>();
        noise.renderer = screen.GetComponent<MeshRenderer>();
        noise.offset = new Vector2(0.5f, 0.5f);
        return noise;
    }
}
