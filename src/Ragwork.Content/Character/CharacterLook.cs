using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Character;

/// <summary>
/// Dresses the character's rig: soft rounded body parts shaped after each bone's collider, a head
/// with a face, hair, a striped shirt, trousers and shoes. Each clothing slot is one
/// <see cref="SkinnedMeshRenderer"/> on its own object under "Look", bound to all sixteen bones (in
/// <see cref="BoneNames"/> order), so a slot's mesh can be swapped for any other mesh bound the same
/// way. Material slots per renderer:
/// "Head": 0 skin (head, ears, nose, neck), 1 face (the face texture, tinted by the skin colour);
/// "Hair": 0 hair; "Body": 0 shirt (the trunk over chest and waist, sleeves), 1 skin (forearms, hands);
/// "Legs": 0 trousers (hips over the pelvis, thighs, shins), 1 shoes; "Accessories": empty and off until worn.
/// The look adds no colliders or bodies, and the movement ball stays invisible.
/// </summary>
public static class CharacterLook
{
    public const string LookName = "Look";
    public const string HairSlot = "Hair";
    public const string HeadSlot = "Head";
    public const string AccessoriesSlot = "Accessories";
    public const string BodySlot = "Body";
    public const string LegsSlot = "Legs";

    /// <summary>The bones every slot renderer is bound to, in the order of its bone indices.</summary>
    public static readonly IReadOnlyList<string> BoneNames =
    [
        "head 1", "spine.003", "spine.002", "pelvis",
        "upper_arm.L", "forearm.L", "hand.L", "thigh.L", "shin.L", "foot.L",
        "upper_arm.R", "forearm.R", "hand.R", "thigh.R", "shin.R", "foot.R",
    ];

    private const int Head = 0, Chest = 1, Waist = 2, Pelvis = 3, Left = 4, Right = 10;
    private const int UpperArm = 0, Forearm = 1, Hand = 2, Thigh = 3, Shin = 4, Foot = 5;

    /// <summary>Shirt stripes per metre along a body part (the texture holds two).</summary>
    private const float StripeRepeats = 6.5f;

    private enum ShapeKind
    {
        Sphere,
        Capsule,
        Box,
    }

    /// <summary>
    /// Builds the look for a rig whose bones stand in their rest pose, replacing an earlier look.
    /// The character faces the root's forward; missing bones or colliders are logged and left bare.
    /// </summary>
    public static void Dress(GameObject root, Color skin)
    {
        if (root is null || root.IsDestroyed)
        {
            Log.Warning("[CharacterLook] nothing to dress");
            return;
        }

        if (root.transform.Find(LookName) is { } old)
        {
            GameObject.DestroyImmediate(old.gameObject);
        }

        var bones = new Transform?[BoneNames.Count];
        var shapes = new Shape?[BoneNames.Count];
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i] = FindBone(root.transform, BoneNames[i], root.transform);
            if (bones[i] is null)
            {
                Log.Warning($"[CharacterLook] no bone '{BoneNames[i]}' under {root.Name}; that part stays bare");
                continue;
            }

            shapes[i] = ShapeOf(bones[i]!);
            if (shapes[i] is null)
            {
                Log.Warning($"[CharacterLook] bone '{BoneNames[i]}' has no collider to shape it; that part stays bare");
            }
        }

        var look = new GameObject(LookName) { Layer = root.Layer };
        look.transform.SetParent(root.transform, false);

        // the face looks along the root's forward, kept level
        var forward = root.transform.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var rig = new Rig(bones, shapes, forward, Vector3.UnitY, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward)));

        var skinLook = Looks.Solid(skin, 0.2f, "Skin");
        var face = Looks.Solid(skin, 0.2f, "Face");
        face.mainTexture = ArtTextures.Face;
        var shirt = Looks.Solid(Color.White, 0.12f, "Shirt");
        shirt.mainTexture = ArtTextures.ShirtStripes;

        Slot(look, HeadSlot, BuildHead(rig), bones, skinLook, face);
        Slot(look, HairSlot, BuildHair(rig), bones, Looks.Solid(Palette.Hair, 0.45f, "Hair"));
        Slot(look, BodySlot, BuildBody(rig), bones, shirt, skinLook);
        Slot(look, LegsSlot, BuildLegs(rig), bones, Looks.Solid(Palette.Denim, 0.12f, "Trousers"), Looks.Solid(Palette.Shoe, 0.4f, "Shoes"));

        // hats and glasses come later: the slot is there, empty and switched off
        var accessories = Slot(look, AccessoriesSlot, null, bones);
        accessories.enabled = false;
    }

    /// <summary>Recolours every skin-coloured surface of a dressed character (the face included); clothes keep their colours.</summary>
    public static void SetSkin(GameObject root, Color skin)
    {
        if (root?.transform.Find(LookName) is not { } look)
        {
            Log.Warning("[CharacterLook] no look to recolour; dress the character first");
            return;
        }

        foreach (var r in look.gameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            // the renderer's own copies, so characters sharing materials are recoloured one at a time
            var materials = r.materials;
            foreach (var m in materials)
            {
                if (IsSkin(m))
                {
                    m.color = skin with { a = m.color.a };
                }
            }
        }
    }

    /// <summary>True for the materials that take the skin colour.</summary>
    public static bool IsSkin(Material m) => m.name.StartsWith("Skin", StringComparison.Ordinal) || m.name.StartsWith("Face", StringComparison.Ordinal);

    private static SkinnedMeshRenderer Slot(GameObject look, string name, BoundMeshBuilder? mesh, Transform?[] bones, params Material[] materials)
    {
        var go = new GameObject(name) { Layer = look.Layer };
        go.transform.SetParent(look.transform, false);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.bones = [.. bones.Select(b => b!)];
        r.sharedMaterials = materials;
        if (mesh is { VertexCount: > 0 })
        {
            r.sharedMesh = mesh.Build(name, go.transform, bones);
        }

        return r;
    }

    private static BoundMeshBuilder BuildHead(Rig rig)
    {
        var b = new BoundMeshBuilder(2);
        if (rig.Shapes[Head] is not { } head)
        {
            return b;
        }

        var r = head.Roundness * 1.02f;
        var frame = rig.Facing(head.Center);

        // one sphere: its front is the face (the texture projected straight on), the rest plain skin
        b.Add(
            MeshFactory.Sphere(r, 30, 20),
            frame,
            Head,
            0,
            uv: (p, _) => new Vector2(0.5f - (0.5f * p.X / r), 0.5f + (0.5f * p.Y / r)),
            submeshOf: c => c.Z > 0.3f * r ? 1 : 0);

        var nose = rig.Facing(head.Center + rig.Point(r, 0f, -0.09f, 0.985f));
        b.Add(MeshFactory.Sphere(r * 0.13f, 12, 8), nose, Head, 0);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var ear = rig.Facing(head.Center + rig.Point(r, side * 0.97f, 0.02f, -0.05f), new Vector3(0.5f, 1f, 0.8f));
            b.Add(MeshFactory.Sphere(r * 0.24f, 12, 8), ear, Head, 0);
        }

        // the neck stretches between chest and head
        if (rig.Shapes[Chest] is { } chest)
        {
            Bridge(b, rig, Chest, Head, 0, MathF.Min(r * 0.4f, chest.Roundness * 0.7f));
        }

        return b;
    }

    private static BoundMeshBuilder BuildHair(Rig rig)
    {
        var b = new BoundMeshBuilder(1);
        if (rig.Shapes[Head] is not { } head)
        {
            return b;
        }

        var r = head.Roundness * 1.08f;

        // a cap of hair: high over the forehead (with a scalloped fringe), lower over the ears, down to the nape
        b.Add(HairCap(r, 40, 9), rig.Facing(head.Center), Head, 0);

        // a tuft on the crown, leaning back
        var tuft = Placement.FromRotation(
            head.Center + rig.Point(r, 0f, 0.97f, -0.1f),
            Quaternion.CreateFromAxisAngle(rig.Right, -0.5f) * rig.FacingRotation);
        b.Add(MeshFactory.Cone(r * 0.4f, r * 0.16f, 10), tuft, Head, 0);
        return b;
    }

    private static BoundMeshBuilder BuildBody(Rig rig)
    {
        var b = new BoundMeshBuilder(2);
        Trunk(b, rig, Waist, Chest, 0, stripes: true);
        foreach (var side in (ReadOnlySpan<int>)[Left, Right])
        {
            Limb(b, rig, side + UpperArm, 0, 1.14f, 0.006f, stripes: true);
            Limb(b, rig, side + Forearm, 1, 1.0f, 0.002f);
            Limb(b, rig, side + Hand, 1, 1.1f, 0.004f);
            Bridge(b, rig, side + UpperArm, side + Forearm, 1, rig.Radius(side + Forearm));
            Bridge(b, rig, side + Forearm, side + Hand, 1, rig.Radius(side + Forearm) * 0.8f);
        }

        return b;
    }

    private static BoundMeshBuilder BuildLegs(Rig rig)
    {
        var b = new BoundMeshBuilder(2);
        Trunk(b, rig, Pelvis, Pelvis, 0);
        foreach (var side in (ReadOnlySpan<int>)[Left, Right])
        {
            Limb(b, rig, side + Thigh, 0, 1.08f, 0.006f);
            Limb(b, rig, side + Shin, 0, 1.06f, 0.004f);
            Limb(b, rig, side + Foot, 1, 1.08f, 0.012f);
            Bridge(b, rig, side + Thigh, side + Shin, 0, rig.Radius(side + Shin) * 1.06f);
            Bridge(b, rig, side + Shin, side + Foot, 0, rig.Radius(side + Shin) * 0.9f);
        }

        return b;
    }

    /// <summary>
    /// One soft block over the trunk bones from lower to upper (the same bone for a single one):
    /// a rounded box fitted round their colliders in the character's frame, its vertices following
    /// the lower bone below the height halfway between the two and the upper bone above, so the
    /// body bends at the middle. Shirt stripes, when asked for, run level round it.
    /// </summary>
    private static void Trunk(BoundMeshBuilder b, Rig rig, int lower, int upper, int submesh, bool stripes = false)
    {
        var parts = new[] { rig.Shapes[lower], rig.Shapes[upper] }.Where(x => x is not null).Select(x => x!.Value).ToArray();
        if (parts.Length == 0)
        {
            return;
        }

        Vector3[] axes = [rig.Right, rig.Up, rig.Forward];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            for (var i = 0; i < 3; i++)
            {
                var c = Vector3.Dot(part.Center, axes[i]);
                var e = part.Reach(axes[i]);
                min[i] = MathF.Min(min[i], c - e);
                max[i] = MathF.Max(max[i], c + e);
            }
        }

        var half = ((max - min) * 0.5f * 1.05f) + new Vector3(0.01f);
        var mid = (min + max) * 0.5f;
        var centre = (rig.Right * mid.X) + (rig.Up * mid.Y) + (rig.Forward * mid.Z);
        var split = rig.Shapes[lower] is { } lo && rig.Shapes[upper] is { } up
            ? 0.5f * (Vector3.Dot(lo.Center, rig.Up) + Vector3.Dot(up.Center, rig.Up))
            : mid.Y;
        Func<Vector3, Vector3, Vector2>? uv = stripes ? (_, w) => new Vector2(0.5f, Vector3.Dot(w, rig.Up) * StripeRepeats) : null;
        b.Add(
            RoundedBlock(20, 14, 3f),
            rig.Facing(centre, half),
            lower,
            submesh,
            uv,
            boneOf: p => mid.Y + (p.Y * half.Y) > split ? upper : lower);
    }

    /// <summary>
    /// A box with round edges and corners filling [−1, 1] on each axis: a sphere pushed out toward
    /// its bounding cube (the larger the exponent the squarer), with the surface's own normals.
    /// </summary>
    private static Mesh RoundedBlock(int segments, int rings, float exponent)
    {
        var sphere = MeshFactory.Sphere(1f, segments, rings);
        var v = sphere.vertices;
        var positions = new Vector3[v.Length];
        var normals = new Vector3[v.Length];
        static float Push(float c, float k) => MathF.CopySign(MathF.Pow(MathF.Abs(c), k), c);
        for (var i = 0; i < v.Length; i++)
        {
            var k = 2f / exponent;
            var p = new Vector3(Push(v[i].X, k), Push(v[i].Y, k), Push(v[i].Z, k));
            positions[i] = p;

            // the gradient of |x|^e + |y|^e + |z|^e
            var g = new Vector3(Push(p.X, exponent - 1f), Push(p.Y, exponent - 1f), Push(p.Z, exponent - 1f));
            normals[i] = g.LengthSquared() > 1e-12f ? Vector3.Normalize(g) : Vector3.Normalize(v[i]);
        }

        var mesh = new Mesh("RoundedBlock") { vertices = positions, normals = normals, uv = sphere.uv };
        mesh.triangles = sphere.triangles;
        return mesh;
    }

    /// <summary>
    /// Closes the gap at a joint: a tube between the nearest ends of two parts, its parent end
    /// following the parent bone and its child end the child, so it bends and stretches with the
    /// joint. Its ends sit at the centres of the parts' rounded ends, where a ring of its radius stays
    /// inside them however the joint turns.
    /// </summary>
    private static void Bridge(BoundMeshBuilder b, Rig rig, int parent, int child, int submesh, float radius)
    {
        if (rig.Shapes[parent] is not { } p || rig.Shapes[child] is not { } c || radius <= 0f)
        {
            return;
        }

        var (from, to) = Nearest(p.Ends, c.Ends);
        var length = Vector3.Distance(from, to);
        if (length < 0.005f)
        {
            return;
        }

        var axis = (to - from) / length;
        var at = Placement.Frame((from + to) * 0.5f, AnyPerpendicular(axis), axis, new Vector3(1f, length, 1f));
        b.Add(MeshFactory.Cylinder(1f, radius, 12), at, parent, submesh, boneOf: q => q.Y > 0f ? child : parent);
    }

    private static (Vector3, Vector3) Nearest((Vector3 A, Vector3 B) p, (Vector3 A, Vector3 B) c)
    {
        (Vector3, Vector3)[] pairs = [(p.A, c.A), (p.A, c.B), (p.B, c.A), (p.B, c.B)];
        return pairs.MinBy(x => Vector3.DistanceSquared(x.Item1, x.Item2));
    }

    /// <summary>A rounded piece over a bone's collider, grown by a factor and a margin (metres).</summary>
    private static void Limb(BoundMeshBuilder b, Rig rig, int bone, int submesh, float grow, float margin, bool stripes = false)
    {
        if (rig.Shapes[bone] is not { } s)
        {
            return;
        }

        Func<Vector3, Vector3, Vector2>? uv = null;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var r = (s.Radius * grow) + margin;
                b.Add(MeshFactory.Sphere(r, 14, 10), Placement.FromRotation(s.Center, s.Rotation), bone, submesh);
                break;
            }

            case ShapeKind.Capsule:
            {
                var r = (s.Radius * grow) + margin;
                var h = MathF.Max(s.Height + (2f * (r - s.Radius)), 2f * r);
                var axis = Vector3.Transform(Vector3.UnitY, s.Rotation);
                if (stripes)
                {
                    // stripes run round the part, spaced along its length in metres, so they match from part to part
                    uv = (p, w) => new Vector2(0.5f, Vector3.Dot(w, axis) * StripeRepeats);
                }

                b.Add(MeshFactory.Capsule(h, r, 14, 4), Placement.FromRotation(s.Center, s.Rotation), bone, submesh, uv);
                break;
            }

            default:
            {
                // a box becomes a pill along its longest side, its ends as round as its section allows
                var size = (s.Size * grow) + new Vector3(2f * margin);
                var a = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
                var (bi, ci) = a switch { 0 => (1, 2), 1 => (2, 0), _ => (0, 1) };
                var along = size[a];
                var across = 0.5f * (size[bi] + size[ci]);
                var height = MathF.Max(1f, along / across);
                var axes = Matrix4x4.CreateFromQuaternion(s.Rotation);
                var x = Vector3.TransformNormal(Unit(bi), axes);
                var y = Vector3.TransformNormal(Unit(a), axes);
                var at = Placement.Frame(s.Center, x, y, new Vector3(size[bi], along / height, size[ci]));
                b.Add(MeshFactory.Capsule(height, 0.5f, 14, 4), at, bone, submesh, uv);
                break;
            }
        }
    }

    /// <summary>
    /// A shell of hair round the top of a head (x right, y up, z forward), its edge following the
    /// hairline exactly and turned in at the rim, so the edge reads as a soft thickness, not a stair.
    /// </summary>
    private static Mesh HairCap(float radius, int around, int rows)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var ring = around + 1;
        for (var j = 0; j <= rows + 1; j++)
        {
            for (var i = 0; i <= around; i++)
            {
                var phi = MathF.Tau * i / around;
                var (sin, cos) = MathF.SinCos(phi);
                var line = cos >= 0f
                    ? float.Lerp(0.2f, 0.5f - (0.09f * MathF.Abs(MathF.Sin(phi * 5f))), cos)
                    : float.Lerp(0.2f, -0.4f, -cos);
                var theta = MathF.Acos(line) * MathF.Min(j, rows) / rows;
                var n = new Vector3(MathF.Sin(theta) * sin, MathF.Cos(theta), MathF.Sin(theta) * cos);

                // the last ring is the rim, tucked in toward the scalp
                positions.Add(n * (j <= rows ? radius : radius * 0.93f));
                normals.Add(j <= rows ? n : Vector3.Normalize(n - (Vector3.UnitY * 0.8f)));
            }
        }

        var tris = new List<int>();
        void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            // wound to face the way the normals point
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
            {
                (b, c) = (c, b);
            }

            tris.AddRange([a, b, c]);
        }

        for (var j = 0; j <= rows; j++)
        {
            for (var i = 0; i < around; i++)
            {
                var a = (j * ring) + i;
                Triangle(a, a + 1, a + ring + 1);
                Triangle(a, a + ring + 1, a + ring);
            }
        }

        var mesh = new Mesh("HairCap") { vertices = [.. positions], normals = [.. normals] };
        mesh.triangles = [.. tris];
        return mesh;
    }

    private static Vector3 Unit(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static Vector3 AnyPerpendicular(Vector3 axis)
    {
        var other = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(axis, other));
    }

    /// <summary>The bone of that name (any case) under the root, depth first, outside the look itself.</summary>
    private static Transform? FindBone(Transform t, string name, Transform root)
    {
        foreach (var child in t.Children)
        {
            if (t == root && child.gameObject.Name == LookName)
            {
                continue;
            }

            if (string.Equals(child.gameObject.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return child;
            }

            if (FindBone(child, name, root) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The bone's first collider as a world-space shape, read as it stands now.</summary>
    private static Shape? ShapeOf(Transform bone)
    {
        var scale = Vector3.Abs(bone.LossyScale);
        switch (bone.gameObject.GetComponent<Collider>())
        {
            case SphereCollider sphere:
                return new Shape(ShapeKind.Sphere, bone.TransformPoint(sphere.center), bone.Rotation, sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 0f, default);
            case CapsuleCollider capsule:
            {
                var (along, a, b, turn) = capsule.direction switch
                {
                    0 => (scale.X, scale.Y, scale.Z, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)),
                    2 => (scale.Z, scale.X, scale.Y, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
                    _ => (scale.Y, scale.X, scale.Z, Quaternion.Identity),
                };
                var radius = capsule.radius * MathF.Max(a, b);
                return new Shape(ShapeKind.Capsule, bone.TransformPoint(capsule.center), bone.Rotation * turn, radius, MathF.Max(capsule.height * along, 2f * radius), default);
            }

            case BoxCollider box:
                return new Shape(ShapeKind.Box, bone.TransformPoint(box.center), bone.Rotation, 0f, 0f, Vector3.Abs(box.size * scale));
            default:
                return null;
        }
    }

    /// <summary>A collider's shape in the world: a capsule lies along its rotation's y.</summary>
    private readonly record struct Shape(ShapeKind Kind, Vector3 Center, Quaternion Rotation, float Radius, float Height, Vector3 Size)
    {
        /// <summary>The radius of the ball that stands for this shape (a head, say).</summary>
        public float Roundness => Kind switch
        {
            ShapeKind.Box => 0.5f * MathF.Min(Size.X, MathF.Min(Size.Y, Size.Z)),
            _ => Radius,
        };

        /// <summary>How far the shape reaches from its centre along a unit direction.</summary>
        public float Reach(Vector3 d)
        {
            switch (Kind)
            {
                case ShapeKind.Capsule:
                {
                    var axis = Vector3.Transform(Vector3.UnitY, Rotation);
                    return (MathF.Abs(Vector3.Dot(axis, d)) * MathF.Max(0f, (Height * 0.5f) - Radius)) + Radius;
                }

                case ShapeKind.Box:
                {
                    var local = Vector3.Transform(d, Quaternion.Conjugate(Rotation));
                    return 0.5f * Vector3.Dot(Vector3.Abs(local), Size);
                }

                default:
                    return Radius;
            }
        }

        /// <summary>The centres of the shape's two rounded ends (both the centre for a ball; a box's along its longest side).</summary>
        public (Vector3 A, Vector3 B) Ends
        {
            get
            {
                switch (Kind)
                {
                    case ShapeKind.Capsule:
                    {
                        var half = Vector3.Transform(Vector3.UnitY, Rotation) * MathF.Max(0f, (Height * 0.5f) - Radius);
                        return (Center - half, Center + half);
                    }

                    case ShapeKind.Box:
                    {
                        var a = Size.X >= Size.Y && Size.X >= Size.Z ? Vector3.UnitX : Size.Y >= Size.Z ? Vector3.UnitY : Vector3.UnitZ;
                        var along = Vector3.Dot(Size, a);
                        var half = Vector3.Transform(a, Rotation) * MathF.Max(0f, (along - (2f * Roundness)) * 0.5f);
                        return (Center - half, Center + half);
                    }

                    default:
                        return (Center, Center);
                }
            }
        }
    }

    /// <summary>The bones, their shapes, and the way the character faces at binding time.</summary>
    private sealed record Rig(Transform?[] Bones, Shape?[] Shapes, Vector3 Forward, Vector3 Up, Vector3 Right)
    {
        /// <summary>The round radius of a bone's shape, 0 when it has none.</summary>
        public float Radius(int bone) => Shapes[bone]?.Roundness ?? 0f;

        /// <summary>Turns x to the character's right, y up and z forward.</summary>
        public Quaternion FacingRotation => EulerMath.LookRotation(Forward, Up);

        /// <summary>A frame at a point with x right, y up, z forward, optionally scaled along those.</summary>
        public Placement Facing(Vector3 origin, Vector3? scale = null) => Placement.Frame(origin, Right, Up, scale);

        /// <summary>An offset of right, up and forward parts, given as fractions of a radius.</summary>
        public Vector3 Point(float radius, float right, float up, float forward) =>
            radius * ((Right * right) + (Up * up) + (Forward * forward));
    }
}
