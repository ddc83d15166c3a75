using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;
using Ragwork.Character;
using Ragwork.World;

namespace Ragwork.Content.Scenes;

public sealed partial class HarbourScene
{
    // the punt: a flat walk-on tray, its long axis along z, moored with its stern at the quay
    public static readonly Vector3 BoatSize = new(1.8f, 0.5f, 4.5f);
    public const float BoatMass = 200f;
    public const float BoatCentreZ = 4.5f;
    public const float GunwaleHeight = 0.12f;

    /// <summary>Where the punt floats at rest by itself: its draft is its mass over the water its waterline plane displaces.</summary>
    public static readonly float BoatRestY = (BoatSize.Y * 0.5f) - (BoatMass / (1000f * BoatSize.X * BoatSize.Z));

    public static float BowZ => BoatCentreZ + (BoatSize.Z * 0.5f);

    // the trolley runs on its cable from over the bow to the jetty's face, towing the bow on a rope
    public const float CableHeight = 2.5f;
    public const float TrolleySpeed = 0.8f;
    public const float RopeLength = 3f;
    public static Vector3 TrolleyStart => new(0f, CableHeight, BowZ);
    public static Vector3 TrolleyEnd => new(0f, CableHeight, JettyFrom);

    // the paddles lie across the way on two low pegs each, the shaft free between them at the
    // height low hands walked into it close on; the hold is the middle of the punt's deck
    public const float PegHeight = 0.22f;
    public static readonly Vector3[] PaddleStarts = [new(-1.5f, DeckTop + PegHeight + 0.036f, -6f), new(1.5f, DeckTop + PegHeight + 0.036f, -6f)];
    public const float PaddleMass = 1.5f;
    public const float HoldSide = 1.4f;

    /// <summary>The foot of the cast-off lever on the punt's deck, in the punt's frame.</summary>
    public static readonly Vector3 CastOffLeverAt = new(0f, BoatSize.Y * 0.5f, 1.3f);

    /// <summary>The punt and what hangs on it.</summary>
    private sealed record Boat(Rigidbody Body, BoatScript Script, Checkpoint Hold, GameObject[] Paddles, GateMechanism Trolley, Rope[] Mooring, Transform LeverMount);

    // the mooring lines: from the stern's corners to two bollards on the quay, and from the bow's to
    // two piles either side of it, each all but taut, so the punt lies still wherever one walks on
    // it, and cannot be pushed off the quay by whoever steps aboard; all let go when cast off
    public static readonly Vector3[] BollardsAt = [new(-1.0f, DeckTop + 0.35f, QuayTo - 0.35f), new(1.0f, DeckTop + 0.35f, QuayTo - 0.35f)];
    public static readonly Vector3[] PilesAt = [new(-1.8f, 1f, BowZ + 0.6f), new(1.8f, 1f, BowZ + 0.6f)];

    private static Boat BuildBoat(HarbourLooks looks)
    {
        var go = new GameObject("Boat");
        go.SetActive(false);
        go.transform.Position = new Vector3(0f, BoatRestY, BoatCentreZ);
        var hull = go.AddComponent<BoxCollider>();
        hull.size = BoatSize;
        var body = go.AddComponent<Rigidbody>();
        body.mass = BoatMass;

        // awake always: a still punt would sleep, and neither the rope a kinematic trolley pulls taut nor the water wakes it
        body.neverSleep = true;
        Looks.Show(go, MeshFactory.Box(BoatSize), looks.Hull).castShadows = true;
        var floater = go.AddComponent<FloatingMesh>();
        floater.hull = hull;
        floater.mesh = MeshFactory.Box(BoatSize);

        // a still hull feels a few newtons of sideways pressure from rounding; dropping them keeps it moored
        floater.horizontalHydrostaticTreshold = 20f;
        go.AddComponent<Respawnable>();
        var script = go.AddComponent<BoatScript>();

        // the deck's planks over the hull, and low gunwales along both sides
        Child(go, "Deck", new Vector3(0f, (BoatSize.Y * 0.5f) + 0.005f, 0f), MeshFactory.Box(new Vector3(BoatSize.X - 0.16f, 0.01f, BoatSize.Z - 0.1f)), looks.Planks).castShadows = false;
        foreach (var side in new[] { -1f, 1f })
        {
            var rail = new GameObject(side < 0 ? "GunwaleL" : "GunwaleR");
            rail.transform.SetParent(go.transform, false);
            rail.transform.LocalPosition = new Vector3(side * ((BoatSize.X * 0.5f) - 0.04f), (BoatSize.Y + GunwaleHeight) * 0.5f, 0f);
            var size = new Vector3(0.08f, GunwaleHeight, BoatSize.Z);
            rail.AddComponent<BoxCollider>().size = size;
            Looks.Show(rail, MeshFactory.Box(size), looks.Trim);
        }

        // the two paddles it carries once they are aboard, hidden till then
        var shown = new GameObject[2];
        for (var i = 0; i < shown.Length; i++)
        {
            var p = PaddleShape("BoatPaddle" + (i + 1), looks);
            p.transform.SetParent(go.transform, false);
            p.transform.LocalPosition = new Vector3((i == 0 ? -1f : 1f) * 0.55f, (BoatSize.Y * 0.5f) + 0.03f, -0.4f);
            p.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            p.SetActive(false);
            shown[i] = p;
        }

        script.paddles = shown;

        var hold = LevelKit.ObjectCheckpoint("BoatHold", Vector3.Zero, HoldSide, looks.Checkpoint);
        hold.transform.SetParent(go.transform, false);
        hold.transform.LocalPosition = new Vector3(0f, (BoatSize.Y * 0.5f) + 0.012f, -0.4f);

        // where the cast-off lever stands: on the middle of the deck ahead of the hold, its knob at
        // chest height leaning back toward the stern, so one walking forward from the hold pushes it over
        var mount = new GameObject("LeverMount");
        mount.transform.SetParent(go.transform, false);
        mount.transform.LocalPosition = CastOffLeverAt;

        var paddles = new GameObject[PaddleStarts.Length];
        for (var i = 0; i < paddles.Length; i++)
        {
            var at = PaddleStarts[i];
            foreach (var along in new[] { -0.55f, 0.8f })
            {
                // the peg under the handle's end, and the one under the blade's, which lies to the outside
                var x = at.X + (MathF.Sign(at.X) * along);
                LevelKit.Block($"Paddle{i + 1}Peg{(along < 0f ? "Handle" : "Blade")}", new Vector3(x - 0.06f, DeckTop, at.Z - 0.12f), new Vector3(x + 0.06f, DeckTop + PegHeight, at.Z + 0.12f), looks.Timber);
            }

            paddles[i] = LoosePaddle("Paddle" + (i + 1), at, looks);
        }

        var trolley = BuildTrolley(looks);
        go.SetActive(true);
        TieRope(go, body, trolley, looks);
        var mooring = Moor(go, body, looks);
        return new Boat(body, script, hold, paddles, trolley, mooring, mount.transform);
    }

    // a paddle to carry: a shaft and a blade, light enough for one hand
    private static GameObject LoosePaddle(string name, Vector3 at, HarbourLooks looks)
    {
        var go = PaddleShape(name, looks);
        go.SetActive(false);
        // lying flat across the way, its blade to the outside, so one walking up meets the shaft broadside
        var outward = at.X < 0f ? 1f : -1f;
        go.transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, outward * MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        go.AddComponent<BoxCollider>().size = new Vector3(0.07f, 1.4f, 0.07f);
        var blade = go.transform.Find("Blade")!.gameObject;
        blade.AddComponent<BoxCollider>().size = new Vector3(0.22f, 0.45f, 0.05f);
        go.AddComponent<Rigidbody>().mass = PaddleMass;
        go.AddComponent<Respawnable>();
        go.SetActive(true);
        return go;
    }

    private static GameObject PaddleShape(string name, HarbourLooks looks)
    {
        var go = new GameObject(name);
        Looks.Show(go, MeshFactory.Box(new Vector3(0.06f, 1.4f, 0.06f)), looks.Oar);
        var blade = new GameObject("Blade");
        blade.transform.SetParent(go.transform, false);
        blade.transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        Looks.Show(blade, MeshFactory.Box(new Vector3(0.22f, 0.45f, 0.04f)), looks.Oar);
        return go;
    }

    // the trolley: a kinematic carriage on the cable, its gantry posts at either end
    private static GateMechanism BuildTrolley(HarbourLooks looks)
    {
        var go = new GameObject("Trolley");
        go.SetActive(false);
        go.transform.Position = TrolleyStart;
        var size = new Vector3(0.5f, 0.3f, 0.6f);
        go.AddComponent<BoxCollider>().size = size;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 40f;
        Looks.Show(go, MeshFactory.Box(size), looks.Iron);
        Child(go, "Sheave", new Vector3(0f, 0.2f, 0f), MeshFactory.Cylinder(0.12f, 0.14f, 12), looks.Brass).castShadows = false;
        var gate = go.AddComponent<GateMechanism>();
        gate.positionTrigger = true;
        gate.positionIsOff = TrolleyStart;
        gate.positionIsOn = TrolleyEnd;
        gate.positionTransition = TrolleySpeed;
        gate.targetPosition = TrolleyStart;
        go.AddComponent<Respawnable>();
        go.SetActive(true);

        // the cable over the water, a gantry at the quay's end and one on the jetty
        var cableFrom = new Vector3(0f, CableHeight + 0.22f, QuayTo - 0.6f);
        var cableTo = new Vector3(0f, CableHeight + 0.22f, JettyFrom + 1f);
        var cable = new GameObject("Cable");
        cable.transform.Position = (cableFrom + cableTo) * 0.5f;
        Looks.Show(cable, MeshFactory.Box(new Vector3(0.03f, 0.03f, cableTo.Z - cableFrom.Z)), looks.Rope).castShadows = false;
        foreach (var (z, top, name) in new[] { (cableFrom.Z, DeckTop, "GantryQuay"), (cableTo.Z, DeckTop, "GantryJetty") })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * 1.3f;
                LevelKit.Block($"{name}{(side < 0 ? "L" : "R")}", new Vector3(x - 0.1f, top, z - 0.1f), new Vector3(x + 0.1f, CableHeight + 0.5f, z + 0.1f), looks.Timber);
            }

            LevelKit.Block(name + "Beam", new Vector3(-1.4f, CableHeight + 0.3f, z - 0.1f), new Vector3(1.4f, CableHeight + 0.5f, z + 0.1f), looks.Timber);
        }

        return gate;
    }

    // the tow rope: a distance limit from the trolley's hook to the bow, slack while the punt is moored
    private static void TieRope(GameObject boat, Rigidbody body, GateMechanism trolley, HarbourLooks looks)
    {
        var bow = new Vector3(0f, BoatSize.Y * 0.5f, (BoatSize.Z * 0.5f) - 0.1f);
        var hook = new Vector3(0f, -0.15f, 0f);
        var rope = boat.AddComponent<Rope>();
        rope.body = body;
        rope.anchor = bow;
        rope.to = trolley.transform;
        rope.toAnchor = hook;
        rope.toBody = trolley.GetComponent<Rigidbody>();
        rope.length = RopeLength;

        var line = new GameObject("TowRope");
        Looks.Show(line, MeshFactory.Box(new Vector3(0.025f, 0.025f, 1f)), looks.Rope).castShadows = false;
        var look = line.AddComponent<RopeLook>();
        look.from = trolley.transform;
        look.fromLocal = hook;
        look.to = body.transform;
        look.toLocal = bow;
        look.length = RopeLength;
    }

    private static Rope[] Moor(GameObject boat, Rigidbody body, HarbourLooks looks)
    {
        var rest = new Vector3(0f, BoatRestY, BoatCentreZ);
        var lines = new List<Rope>();
        foreach (var at in BollardsAt)
        {
            LevelKit.Block("Bollard" + (at.X < 0f ? "L" : "R"), new Vector3(at.X - 0.12f, DeckTop, at.Z - 0.12f), new Vector3(at.X + 0.12f, at.Y, at.Z + 0.12f), looks.Iron);
            lines.Add(Line(new Vector3(at.X, BoatSize.Y * 0.5f, (-BoatSize.Z * 0.5f) + 0.1f), at));
        }

        foreach (var at in PilesAt)
        {
            LevelKit.Block("Pile" + (at.X < 0f ? "L" : "R"), new Vector3(at.X - 0.1f, -WaterDepth, at.Z - 0.1f), new Vector3(at.X + 0.1f, at.Y, at.Z + 0.1f), looks.Timber);
            lines.Add(Line(new Vector3(MathF.Sign(at.X) * ((BoatSize.X * 0.5f) - 0.1f), BoatSize.Y * 0.5f, (BoatSize.Z * 0.5f) - 0.1f), at));
        }

        return [.. lines];

        // a line a centimetre short of the span at rest: the four pull against each other a little
        Rope Line(Vector3 anchor, Vector3 to)
        {
            var line = boat.AddComponent<Rope>();
            line.body = body;
            line.anchor = anchor;
            line.toAnchor = to;
            line.length = Vector3.Distance(rest + anchor, to) - 0.01f;
            return line;
        }
    }

    private static MeshRenderer Child(GameObject parent, string name, Vector3 local, Mesh mesh, Material look)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.LocalPosition = local;
        return Looks.Show(go, mesh, look);
    }

    /// <summary>Draws the tow rope as a thin box stretched from the trolley's hook to the bow, never longer than the rope.</summary>
    private sealed class RopeLook : Behaviour
    {
        public Transform? from;
        public Vector3 fromLocal;
        public Transform? to;
        public Vector3 toLocal;
        public float length = 3f;

        protected override void LateUpdate()
        {
            if (from is null || to is null)
            {
                return;
            }

            var a = from.TransformPoint(fromLocal);
            var b = to.TransformPoint(toLocal);
            var d = b - a;
            var span = d.Length();
            if (span < 1e-4f)
            {
                transform.LocalScale = Vector3.Zero;
                return;
            }

            transform.Position = (a + b) * 0.5f;
            transform.LookAt(b);
            transform.LocalScale = new Vector3(1f, 1f, MathF.Min(span, length));
        }
    }

    /// <summary>
    /// A rope from a point on a body to a point on another body or in the world: slack while the
    /// two are closer than its length, and past it a stiff, damped pull on the body along the rope
    /// (the other end, a kinematic trolley or the quay, does not give). A force rather than a joint
    /// limit: a joint's limit is reckoned from how far apart its ends were when it was built, and a
    /// rope must let its ends come together.
    /// </summary>
    private sealed class Rope : Behaviour
    {
        public Rigidbody? body;
        public Vector3 anchor;

        /// <summary>The other end's node (its anchor is local to it), or null for a world point.</summary>
        public Transform? to;
        public Vector3 toAnchor;
        public Rigidbody? toBody;
        public float length = 3f;

        /// <summary>N per m of stretch and N·s/m of stretching speed; set for a loaded punt of some 300 kg.</summary>
        public float stiffness = 6000f;
        public float damping = 1800f;

        /// <summary>A rope let go pulls on nothing.</summary>
        public bool slipped;

        /// <summary>How far the rope is stretched past its length now (m, 0 when slack).</summary>
        public float stretch;

        protected override void FixedUpdate()
        {
            stretch = 0f;
            if (slipped || body is null || body.IsDestroyed || body.isKinematic)
            {
                return;
            }

            var a = body.transform.TransformPoint(anchor);
            var b = to is null ? toAnchor : to.TransformPoint(toAnchor);
            var run = b - a;
            var d = run.Length();
            if (d <= length || d < 1e-4f)
            {
                return;
            }

            var n = run / d;
            var va = body.GetPointVelocity(a);
            var vb = toBody is null ? Vector3.Zero : toBody.velocity;
            stretch = d - length;
            var pull = (stiffness * stretch) + (damping * Vector3.Dot(vb - va, n));
            if (pull > 0f)
            {
                SafeForces.SafeAddForceAtPosition(body, n * pull, a);
            }
        }
    }
}
