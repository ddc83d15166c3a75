/*
 * Dresses a rigged character through CharacterLook and checks the skinned result: its slots,
 * materials and bones, where its vertices lie, how it recolours and how it follows moving bones.
 * Each test opens a GameLoop first, builds a rig (RigFixture's small one, or CharacterTemplate's
 * for the ragdoll test), calls Dress and then reads the look back by slot name. Renderers fetches
 * the four slots that carry a mesh in a fixed order, Skinned gives their deformed vertices, and
 * Bone and Extent supply the positions to compare them with.
 */
using System.Numerics;
using Ragwork.Content.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Tests.Character;

public class CharacterLookTests
{
    private static readonly Color Skin = new(0.9f, 0.6f, 0.45f);

    /// <summary>
    /// The order inside each array matters: a material's place is its submesh number, so the head's
    /// Face is submesh 1, which later tests read with GetTriangles(1).
    /// </summary>
    private static readonly (string Slot, string[] Materials)[] Layout =
    [
        (CharacterLook.HeadSlot, ["Skin", "Face"]),
        (CharacterLook.HairSlot, ["Hair"]),
        (CharacterLook.BodySlot, ["Shirt", "Skin"]),
        (CharacterLook.LegsSlot, ["Trousers", "Shoes"]),
    ];

    [Fact]
    public void Each_slot_has_its_own_renderer_bound_to_all_bones_and_every_bone_is_drawn_with_no_physics_added()
    {
        using var loop = new GameLoop();
        var root = RigFixture.Build(Vector3.Zero, Quaternion.Identity);
        var before = root.GetComponentsInChildren<Collider>().Length;
        CharacterLook.Dress(root, Skin);

        var look = root.transform.Find(CharacterLook.LookName)!.gameObject;
        Assert.Empty(look.GetComponentsInChildren<Collider>(true));
        Assert.Empty(look.GetComponentsInChildren<Rigidbody>(true));
        Assert.Equal(before, root.GetComponentsInChildren<Collider>().Length);
        Assert.Null(root.GetComponent<Renderer>());

        // Pooled over the four slots, as the claim is about the whole look: a bone may be missing
        // from one mesh so long as another draws it.
        var drawn = new HashSet<int>();
        foreach (var (slot, materials) in Layout)
        {
            var r = look.transform.Find(slot)!.gameObject.GetComponent<SkinnedMeshRenderer>()!;
            Assert.True(r.enabled, slot);
            // Pins the order as well as the names, which makes a vertex's bone index a position in
            // BoneNames; the missing-bone test depends on that.
            Assert.Equal(CharacterLook.BoneNames, r.bones.Select(b => b.gameObject.Name));
            Assert.Equal(materials, r.sharedMaterials.Select(m => m.name));
            var mesh = r.sharedMesh!;
            Assert.Equal(materials.Length, mesh.subMeshCount);
            Assert.All(Enumerable.Range(0, mesh.subMeshCount), s => Assert.NotEmpty(mesh.GetTriangles(s)));
            drawn.UnionWith(mesh.boneIndices);
        }

        // Sorted and compared with 0 to 15, so an undrawn bone fails and so does an index beyond
        // the sixteen.
        Assert.Equal(Enumerable.Range(0, 16), drawn.Order());
        // The accessories slot is bound to its bones but disabled and without a mesh, so Renderers
        // has to leave it out: Skinned reads sharedMesh.
        var accessories = look.transform.Find(CharacterLook.AccessoriesSlot)!.gameObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.False(accessories.enabled);
        Assert.Null(accessories.sharedMesh);
        Assert.Equal(16, accessories.bones.Length);
    }

    [Fact]
    public void The_look_sits_on_its_bones_and_follows_them_when_they_move()
    {
        using var loop = new GameLoop();
        // A turned rig away from the origin shows up vertices that are right only at the identity
        // pose.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        var root = RigFixture.Build(new Vector3(5, 0, -3), facing);
        CharacterLook.Dress(root, Skin);
        var renderers = Renderers(root);
        // One array serves all four renderers because they share the bone order pinned in the slot
        // test.
        var bones = renderers[0].bones;

        // dressed: every vertex lies on or near its own bone's collider
        foreach (var r in renderers)
        {
            var at = Skinned(r);
            var boneOf = r.sharedMesh!.boneIndices;
            for (var i = 0; i < at.Length; i++)
            {
                var bone = bones[boneOf[i]];
                var (min, max) = Extent(bone);
                // Clamping gives the nearest point of the box, so the gap is zero inside it. The
                // head's ball of 0.17 m centred 1.53 m up has its box top at 1.70: a vertex
                // straight above at 1.75 is 0.05 off and passes, one at 1.77 is 0.07 off and
                // fails.
                var gap = Vector3.Distance(Vector3.Clamp(at[i], min, max), at[i]);
                Assert.True(gap < 0.06f, $"{r.gameObject.Name} vertex {i} is {gap:0.000} m off {bone.gameObject.Name}");
            }
        }

        // one hand moves alone; turning the chest carries the head and arms with it
        var hand = Bone(root, "hand.L");
        var chest = Bone(root, "spine.003");
        // ToArray takes the vertices now; a lazy query would read them after the bones had moved
        // and compare the new pose with itself.
        var first = renderers.Select(Skinned).ToArray();
        var shift = new Vector3(0.3f, -0.2f, 0.1f);
        // The hand moves before the chest turns, so the turn carries the shift round with it; the
        // expectation below applies the two in the same order.
        hand.Position += shift;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 1)), 0.6f);
        var pivot = chest.Position;
        // IsChildOf has to count the chest itself, because vertices bound to the chest turn as
        // well.
        var underChest = bones.Select(b => b.IsChildOf(chest)).ToArray();
        chest.Rotation = turn * chest.Rotation;

        for (var k = 0; k < renderers.Length; k++)
        {
            var now = Skinned(renderers[k]);
            var boneOf = renderers[k].sharedMesh!.boneIndices;
            for (var i = 0; i < now.Length; i++)
            {
                var b = bones[boneOf[i]];
                // A vertex on hand.L gets the shift and is then turned about the pivot, one on
                // forearm.L is only turned, and one on a thigh must stay where it was.
                var was = first[k][i] + (b == hand ? shift : Vector3.Zero);
                var expected = underChest[boneOf[i]] ? pivot + Vector3.Transform(was - pivot, turn) : was;
                Assert.True(Vector3.Distance(expected, now[i]) < 1e-4f, $"{renderers[k].gameObject.Name} vertex {i} on {b.gameObject.Name}");
            }
        }
    }

    [Fact]
    public void The_face_is_on_the_front_of_the_head_and_the_hair_over_the_top_and_back()
    {
        using var loop = new GameLoop();
        // A quarter turn about Y takes +z to +x, so forward is (1, 0, 0) and a face left looking
        // along world z would score near 0 in the dot product.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var root = RigFixture.Build(Vector3.Zero, facing);
        CharacterLook.Dress(root, Skin);
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        var head = Bone(root, "head 1").Position;
        var renderers = Renderers(root);

        var headMesh = renderers[0].sharedMesh!;
        var at = Skinned(renderers[0]);
        // Triangles share corners, so Distinct keeps a vertex used by several of them from
        // weighing more in the mean. A dot product above 0.95 puts that mean within about 18° of
        // straight ahead.
        var face = headMesh.GetTriangles(1).Distinct().Select(i => at[i] - head).ToArray();
        var mean = face.Aggregate(Vector3.Zero, (a, v) => a + v) / face.Length;
        Assert.True(Vector3.Dot(Vector3.Normalize(mean), forward) > 0.95f, $"face centre {mean}");

        var hairAt = Skinned(renderers[1]);
        var hair = renderers[1].sharedMesh!.GetTriangles(0).Distinct().Select(i => hairAt[i] - head).ToArray();
        // Equals the radius RigFixture gives "head 1" and must change with it. Front then means
        // more than 0.085 m ahead of the head's centre, where hair must stay more than 0.051 m
        // above it.
        const float r = 0.17f;
        // Min throws on an empty sequence, so a head with no hair at the front or the back fails
        // here too.
        var front = hair.Where(v => Vector3.Dot(v, forward) > 0.5f * r).Min(v => v.Y);
        var back = hair.Where(v => Vector3.Dot(v, forward) < -0.5f * r).Min(v => v.Y);
        Assert.True(front > 0.3f * r, $"hair in front comes down to {front / r:0.00} r, over the eyes");
        Assert.True(back < 0f, $"hair behind stops at {back / r:0.00} r");
    }

    [Fact]
    public void Set_skin_recolours_skin_and_face_only_and_dressing_again_replaces_the_look()
    {
        using var loop = new GameLoop();
        var root = RigFixture.Build(Vector3.Zero, Quaternion.Identity);
        CharacterLook.Dress(root, Skin);
        // The repeat is the point: if the first look were left in place, the count below would be
        // two.
        CharacterLook.Dress(root, Skin);
        Assert.Single(root.transform.Children, c => c.gameObject.Name == CharacterLook.LookName);

        var dark = new Color(0.35f, 0.2f, 0.12f);
        CharacterLook.SetSkin(root, dark);
        foreach (var r in Renderers(root))
        {
            foreach (var m in r.sharedMaterials)
            {
                var skin = m.name.StartsWith("Skin", StringComparison.Ordinal) || m.name.StartsWith("Face", StringComparison.Ordinal);
                // Comparing the two booleans checks both directions: Skin and Face must have the
                // new colour, while Hair or Shirt must not.
                Assert.True(skin == (m.color == dark), $"{r.gameObject.Name}: {m.name} is {m.color}");
            }
        }

        // the face keeps its texture under the new colour
        Assert.NotNull(Renderers(root)[0].sharedMaterials[1].mainTexture);
    }

    [Fact]
    public void A_missing_bone_is_logged_and_the_rest_of_the_character_is_dressed()
    {
        using var loop = new GameLoop();
        var lines = new List<string>();
        void OnLog(LogEntry e) => lines.Add(e.Message);
        // The event outlives the test, so the finally block has to take the handler off, or later
        // messages would still reach this list.
        Log.MessageLogged += OnLog;
        try
        {
            var root = RigFixture.Build(Vector3.Zero, Quaternion.Identity, "hand.R");
            CharacterLook.Dress(root, Skin);
            Assert.Single(lines, l => l.Contains("'hand.R'"));
            var drawn = Renderers(root).SelectMany(r => r.sharedMesh!.boneIndices).ToHashSet();
            // The missing bone leaves a gap in the indices: the ones after it are not renumbered,
            // so the expected set is 0 to 15 without this one.
            var hand = CharacterLook.BoneNames.ToList().IndexOf("hand.R");
            Assert.Equal(Enumerable.Range(0, 16).Where(i => i != hand), drawn.Order());
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void The_characters_own_rig_is_dressed_whole_and_its_look_keeps_up_with_the_moving_ragdoll()
    {
        using var loop = new GameLoop();
        var ground = new GameObject("Ground");
        // The box is 1 m thick and centred at −0.5, which puts its top at y = 0, the height the
        // character is created at.
        ground.transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var root = CharacterTemplate.Create(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        var lines = new List<string>();
        void OnLog(LogEntry e) => lines.Add(e.Message);
        // Attached only after Create, so the list holds what is logged while dressing.
        Log.MessageLogged += OnLog;
        try
        {
            CharacterLook.Dress(root, Skin);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        Assert.DoesNotContain(lines, l => l.StartsWith("[CharacterLook]", StringComparison.Ordinal));
        var renderers = Renderers(root);
        Assert.Equal(Enumerable.Range(0, 16), renderers.SelectMany(r => r.sharedMesh!.boneIndices).Distinct().Order());
        Assert.Empty(root.transform.Find(CharacterLook.LookName)!.gameObject.GetComponentsInChildren<Collider>(true));

        // a kick, a second of tumbling: the head's surface stays round the head's collider
        Ragwork.Character.Player.instance?.Kill(new Vector3(150, 100, 0));
        loop.RunFor(1f, 1f / 60f);
        var head = Bone(root, "head 1");
        // Taken after the run through the bone's current pose, so the distances hold whichever way
        // the head has tumbled; skin that lagged behind its bone would leave the 0.1 to 0.2 m
        // band.
        var centre = head.TransformPoint(head.gameObject.GetComponent<SphereCollider>()!.center);
        var at = Skinned(renderers[0]);
        var faceAt = renderers[0].sharedMesh!.GetTriangles(1).Distinct().Select(i => Vector3.Distance(at[i], centre)).ToArray();
        Assert.True(Vector3.Distance(centre, Vector3.Zero) > 0.2f, "the ragdoll did not move");
        Assert.All(faceAt, d => Assert.InRange(d, 0.1f, 0.2f));
    }

    /// <summary>
    /// Callers rely on the order: 0 is the head and 1 the hair. Dress must have run on the root
    /// first.
    /// </summary>
    private static SkinnedMeshRenderer[] Renderers(GameObject root)
    {
        var look = root.transform.Find(CharacterLook.LookName)!;
        return [.. new[] { CharacterLook.HeadSlot, CharacterLook.HairSlot, CharacterLook.BodySlot, CharacterLook.LegsSlot }
            .Select(s => look.Find(s)!.gameObject.GetComponent<SkinnedMeshRenderer>()!)];
    }

    /// <summary>
    /// Each call fills a new array, so an earlier result stays a snapshot of the old pose once the
    /// bones move.
    /// </summary>
    private static Vector3[] Skinned(SkinnedMeshRenderer r)
    {
        var v = new Vector3[r.sharedMesh!.vertexCount];
        r.GetSkinnedVertices(v);
        return v;
    }

    /// <summary>
    /// First throws when no transform has exactly this name, so a misspelt or absent bone stops the
    /// test at once.
    /// </summary>
    private static Transform Bone(GameObject root, string name) =>
        root.GetComponentsInChildren<Transform>().First(t => t.gameObject.Name == name);

    /// <summary>A box around the bone's collider (rotations rounded up to a ball round the centre).</summary>
    private static (Vector3 Min, Vector3 Max) Extent(Transform bone)
    {
        var c = bone.gameObject.GetComponent<Collider>()!;
        // The reach covers the collider at any rotation: half the height for a capsule, half the
        // diagonal for a box. RigFixture's foot, 0.11 × 0.09 × 0.24, has a diagonal of about 0.28
        // and so a reach of 0.14. Any other collider gives 0, which shrinks the box to the bone's
        // own position.
        var (center, reach) = c switch
        {
            SphereCollider s => (s.center, s.radius),
            CapsuleCollider k => (k.center, k.height * 0.5f),
            BoxCollider b => (b.center, b.size.Length() * 0.5f),
            _ => (Vector3.Zero, 0f),
        };
        var p = bone.TransformPoint(center);
        return (p - new Vector3(reach), p + new Vector3(reach));
    }
}
