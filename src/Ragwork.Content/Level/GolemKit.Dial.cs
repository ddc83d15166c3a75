using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.World;

namespace Ragwork.Content.Level;

public static partial class GolemKit
{
    /// <summary>
    /// A dial on a post: a face with a tick every 15° and a glowing notch at the target, and an
    /// arrow (the object called <paramref name="name"/>, carrying the <see cref="ArrowScript"/>) on a
    /// damped vertical hinge at the face's centre, for the player's hands to push round. Yaw 0 points
    /// along the dial's own +z; the dial is turned by <paramref name="facing"/> degrees about y. The
    /// arrow starts at <paramref name="startAngle"/>; it glows once it locks. The post is "name" + "Base".
    /// </summary>
    public static ArrowScript Dial(string name, Vector3 at, float targetAngle, float startAngle = 0f, float facing = 0f)
    {
        var root = new GameObject(name + "Base");
        root.transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * EulerMath.Deg2Rad));
        var metal = Looks.Solid(Palette.Slate, 0.5f, name + "Metal");
        var face = Looks.Solid(Palette.Cream, 0.3f, name + "Face");
        var brass = Looks.Solid(Palette.Brass, 0.7f, name + "Brass");
        var notch = Looks.Glowing(Palette.Mustard, Palette.Mustard, name + "Notch");

        // a plinth under the face, as wide as the square inside it: a walker's ball meets its side
        // and rolls away, where under a bare face it wedged against the face's lower edge
        var inside = DialRadius * MathF.Sqrt(2f);
        var post = Child(name + "Post", root.transform, new Vector3(0f, (DialHeight - 0.04f) / 2f, 0f));
        var plinth = new Vector3(inside, DialHeight - 0.04f, inside);
        post.AddComponent<BoxCollider>().size = plinth;
        Looks.Show(post, MeshFactory.Box(plinth), metal);

        var disc = Child(name + "Face", root.transform, new Vector3(0f, DialHeight - 0.02f, 0f));
        // the square inside the round face: the rim does not catch the arrow's knob
        disc.AddComponent<BoxCollider>().size = new Vector3(inside, 0.04f, inside);
        Looks.Show(disc, MeshFactory.Cylinder(0.04f, DialRadius, 40), face);

        var tick = MeshFactory.Box(new Vector3(0.025f, 0.012f, 0.08f));
        for (var i = 0; i < 24; i++)
        {
            var a = i * 15f * EulerMath.Deg2Rad;
            var t = Child(name + "Tick" + i, disc.transform, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (DialRadius - 0.06f) + new Vector3(0f, 0.024f, 0f));
            t.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            Looks.Show(t, tick, metal).castShadows = false;
        }

        var target = targetAngle * EulerMath.Deg2Rad;
        var mark = Child(name + "Notch", disc.transform, new Vector3(MathF.Sin(target), 0f, MathF.Cos(target)) * (DialRadius + 0.04f) + new Vector3(0f, 0.01f, 0f));
        mark.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, target);
        Looks.Show(mark, MeshFactory.Box(new Vector3(0.1f, 0.06f, 0.12f)), notch).castShadows = false;

        // the arrow: a flat shaft from the hub to well past the rim, ending in a long upright
        // paddle for a hand or a walking body to push: the face stops a body's hips at its edge, so
        // the paddle reaches out to where a body passing the dial still meets it
        var arrow = Child(name, root.transform, new Vector3(0f, DialHeight + 0.045f, 0f));
        arrow.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, startAngle * EulerMath.Deg2Rad);
        var shaft = arrow.AddComponent<BoxCollider>();
        shaft.size = new Vector3(0.1f, 0.05f, DialReach + 0.05f);
        shaft.center = new Vector3(0f, 0f, (DialReach - 0.05f) / 2f);
        var knob = arrow.AddComponent<BoxCollider>();
        knob.size = new Vector3(0.14f, 0.22f, DialReach - DialRadius);
        knob.center = new Vector3(0f, 0.08f, (DialReach + DialRadius) / 2f);
        var shaftLook = Child(name + "Shaft", arrow.transform, shaft.center);
        var arrowLook = Looks.Show(shaftLook, MeshFactory.Box(shaft.size), brass);
        var knobLook = Child(name + "Knob", arrow.transform, knob.center);
        Looks.Show(knobLook, MeshFactory.Box(knob.size), brass);
        var hub = Child(name + "Hub", arrow.transform, Vector3.Zero);
        Looks.Show(hub, MeshFactory.Cylinder(0.07f, 0.09f, 16), metal);

        var rb = arrow.AddComponent<Rigidbody>();
        rb.mass = 10f;

        // the hinge's friction: pushed, it turns about as fast as a hand moves; let go, it stops
        // within a few degrees, so it stays where it was left
        rb.angularDrag = 20f;
        rb.drag = 1f;
        var hinge = arrow.AddComponent<ConfigurableJoint>();
        hinge.axis = Vector3.UnitY;
        hinge.secondaryAxis = Vector3.UnitZ;
        hinge.SetLinearMotion(ConfigurableJointMotion.Locked);
        hinge.angularXMotion = ConfigurableJointMotion.Free;
        hinge.angularYMotion = ConfigurableJointMotion.Locked;
        hinge.angularZMotion = ConfigurableJointMotion.Locked;

        var dial = arrow.AddComponent<ArrowScript>();
        dial.targetAngle = targetAngle;
        var lit = Looks.Glowing(Palette.Brass, Palette.Mint, name + "Locked");
        dial.onActive.AddListener(() => arrowLook.sharedMaterials = [lit]);
        return dial;
    }

    private static GameObject Child(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.LocalPosition = local;
        return go;
    }
}
