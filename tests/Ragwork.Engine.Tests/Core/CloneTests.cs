/*
 * Checks that instantiating a template yields an independent copy of its whole hierarchy.
 * BuildTemplate makes a crate with a nested lid and an inactive hinge, plus an object outside it,
 * and fills a Holder with references to both sides. The tests then copy the template and look at
 * placement, wake-up, remapped references and unshared collections. The rule behind them is that
 * what belongs to the template is replaced by its counterpart in the copy, and what lies outside
 * is kept as it is.
 */
using System.Numerics;

namespace Ragwork.Engine.Tests.Core;

public class CloneTests : CoreFixture
{
    /// <summary>
    /// Awakes is an ordinary public field, so a copy inherits its value before its own Awake adds
    /// one. Tests that count wake-ups must therefore start from a template whose count is zero.
    /// </summary>
    public sealed class Marker : Behaviour
    {
        public int Awakes;

        protected internal override void Awake() => Awakes++;
    }

    /// <summary>
    /// Its fields cover the cases a copy has to tell apart: references inside and outside the
    /// template, a reference to itself, lists and arrays of values and of references, plain values,
    /// and a callback list.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public GameObject? Child;
        public Transform? ChildTransform;
        public Marker? ChildMarker;
        public Holder? Self;
        public GameObject? Outside;
        public Marker? OutsideMarker;
        public List<float> Values = [1f, 2f];
        public float[] Weights = [0.5f];
        public List<Marker> Markers = [];
        public Transform[] Bones = [];
        public string Label = "crate";
        public int Count = 7;
        /// <summary>
        /// The field is readonly, yet the copy must still end up with a list of its own.
        /// </summary>
        public readonly LevelEvent Opened = new();
    }

    private GameObject _outside = null!;
    private GameObject _template = null!;
    private Holder _holder = null!;
    private GameObject _lid = null!;
    private GameObject _hinge = null!;

    /// <summary>
    /// Must run before a test reads the template fields, which are null until then. The order
    /// inside matters too: markers wake as they are added to active objects, so the counts are
    /// reset after that.
    /// </summary>
    private void BuildTemplate()
    {
        _outside = new GameObject("outside");
        _outside.AddComponent<Marker>();
        _template = new GameObject("crate") { Tag = "Crate", Layer = 3 };
        _template.transform.Position = new Vector3(1, 2, 3);
        _template.transform.EulerAngles = new Vector3(0, 90, 0);
        _holder = _template.AddComponent<Holder>();
        _lid = new GameObject("lid");
        _lid.transform.SetParent(_template.transform, false);
        _lid.transform.LocalPosition = new Vector3(0, 1, 0);
        _lid.transform.LocalScale = new Vector3(2, 1, 2);
        var lidMarker = _lid.AddComponent<Marker>();
        _hinge = new GameObject("hinge");
        _hinge.transform.SetParent(_lid.transform, false);
        _hinge.AddComponent<Marker>();
        // Deactivated after its marker has woken, so the template holds an inactive part whose
        // copy must not wake.
        _hinge.SetActive(false);

        _holder.Child = _lid;
        _holder.ChildTransform = _hinge.transform;
        _holder.ChildMarker = lidMarker;
        _holder.Self = _holder;
        _holder.Outside = _outside;
        _holder.OutsideMarker = _outside.GetComponent<Marker>();
        _holder.Markers.Add(lidMarker);
        _holder.Markers.Add(_holder.OutsideMarker!);
        _holder.Bones = [_lid.transform, _outside.transform];

        // the copy copies the count too: count only its own wake-up
        lidMarker.Awakes = 0;
        _hinge.GetComponent<Marker>()!.Awakes = 0;
    }

    [Fact]
    public void A_copy_has_the_same_hierarchy_components_and_placement()
    {
        BuildTemplate();

        var copy = GameObject.Instantiate(_template);

        Assert.Equal("crate(Clone)", copy.Name);
        Assert.Equal(("Crate", 3), (copy.Tag, copy.Layer));
        Assert.Equal(_template.transform.Position, copy.transform.Position);
        // The rotation is compared by angle with a tolerance, since it may pick up rounding on its
        // way through Euler angles and local space.
        Assert.True(EulerMath.Angle(_template.transform.Rotation, copy.transform.Rotation) < 0.01f);
        var lid = copy.transform.Find("lid");
        Assert.NotNull(lid);
        Assert.NotSame(_lid.transform, lid);
        Assert.Equal(new Vector3(0, 1, 0), lid.LocalPosition);
        Assert.Equal(new Vector3(2, 1, 2), lid.LocalScale);
        var hinge = copy.transform.Find("lid/hinge");
        Assert.NotNull(hinge);
        Assert.False(hinge.gameObject.ActiveSelf);
        // Passing true includes the inactive hinge, so the comparison covers the whole tree in
        // order and not just the active objects.
        Assert.Equal(
            _template.GetComponentsInChildren<Component>(true).Select(c => c.GetType()),
            copy.GetComponentsInChildren<Component>(true).Select(c => c.GetType()));
        Assert.Equal(7, copy.GetComponent<Holder>()!.Count);
        Assert.Equal("crate", copy.GetComponent<Holder>()!.Label);

        // the copy wakes like a new object; the inactive part stays asleep
        Assert.Equal(1, lid.GetComponent<Marker>()!.Awakes);
        Assert.Equal(0, hinge.GetComponent<Marker>()!.Awakes);
        // The template's holder was created first, so index 1 is the copy's. This also shows that
        // the copy is registered where searches find it.
        Assert.Same(copy, GameObject.FindObjectsOfType<Holder>()[1].gameObject);
    }

    [Fact]
    public void References_into_the_template_point_at_the_copy_and_outside_references_stay()
    {
        BuildTemplate();

        var copy = GameObject.Instantiate(_template).GetComponent<Holder>()!;
        var lid = copy.transform.Find("lid")!;

        Assert.Same(lid.gameObject, copy.Child);
        // The target is an inactive object two levels down, so remapping must reach the full depth
        // and not stop at active children.
        Assert.Same(copy.transform.Find("lid/hinge"), copy.ChildTransform);
        Assert.Same(lid.GetComponent<Marker>(), copy.ChildMarker);
        Assert.Same(copy, copy.Self);
        Assert.Same(_outside, copy.Outside);
        Assert.Same(_outside.GetComponent<Marker>(), copy.OutsideMarker);
        // One list mixes an inner and an outer reference, so the decision to remap is made for
        // each element and not for the list as a whole.
        Assert.Equal([lid.GetComponent<Marker>()!, _holder.OutsideMarker!], copy.Markers);
        Assert.Equal([lid, _outside.transform], copy.Bones);

        // the template still points at its own parts
        Assert.Same(_lid, _holder.Child);
        Assert.Same(_holder, _holder.Self);
        Assert.Same(_lid.GetComponent<Marker>(), _holder.Markers[0]);
    }

    [Fact]
    public void Lists_arrays_and_callback_lists_are_not_shared_with_the_template()
    {
        BuildTemplate();
        var opened = 0;
        // The listener captures a local variable and not a part of the template, so the copy's
        // list carries it over unchanged.
        _holder.Opened.AddListener(() => opened++);

        var copy = GameObject.Instantiate(_template).GetComponent<Holder>()!;
        copy.Values.Add(3f);
        copy.Values[0] = 10f;
        copy.Weights[0] = 9f;
        copy.Markers.Clear();
        // Added to the copy alone. Invoking the template's list afterwards must add 1 and not 101.
        copy.Opened.AddListener(() => opened += 100);

        Assert.NotSame(_holder.Values, copy.Values);
        Assert.Equal([1f, 2f], _holder.Values);
        Assert.Equal([0.5f], _holder.Weights);
        Assert.Equal(2, _holder.Markers.Count);
        _holder.Opened.Invoke();
        Assert.Equal(1, opened);
        copy.Opened.Invoke();
        // The copy runs the inherited listener and its own: 1 + 1 + 100 = 102.
        Assert.Equal(102, opened);
    }

    public sealed class Button : Behaviour
    {
        public readonly LevelEvent Pressed = new();
        public int Count;

        /// <summary>
        /// An instance method, so a delegate made from it has the button as its target. That target
        /// is what copying must redirect.
        /// </summary>
        public void Count1() => Count++;
    }

    [Fact]
    public void A_listener_bound_to_a_part_of_the_template_is_bound_to_the_copy()
    {
        var template = new GameObject("button");
        var button = template.AddComponent<Button>();
        button.Pressed.AddListener(button.Count1);

        var copy = GameObject.Instantiate(template).GetComponent<Button>()!;
        copy.Pressed.Invoke();

        // Had the delegate kept its old target, the template's button would have been counted and
        // the result would be (1, 0).
        Assert.Equal((0, 1), (button.Count, copy.Count));
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_template_local_placement_and_a_given_pose_is_world()
    {
        BuildTemplate();
        var parent = new GameObject("parent");
        parent.transform.Position = new Vector3(10, 0, 0);
        // A scale of 2 makes local and world placement differ. The local copy at (1, 2, 3) lands
        // at (10 + 2, 4, 6) in the world, while the given pose must come out unscaled.
        parent.transform.LocalScale = new Vector3(2);

        var local = GameObject.Instantiate(_template, parent.transform);
        var placed = GameObject.Instantiate(_template, new Vector3(5, 5, 5), Quaternion.Identity, parent.transform);

        Assert.Same(parent.transform, local.transform.parent);
        Assert.Equal(_template.transform.LocalPosition, local.transform.LocalPosition);
        Assert.Equal(new Vector3(12, 4, 6), local.transform.Position);
        Assert.Equal(new Vector3(5, 5, 5), placed.transform.Position);
        Assert.True(EulerMath.Angle(Quaternion.Identity, placed.transform.Rotation) < 0.01f);
        // The lid's local height of 1 is doubled by the parent's scale, so it sits 2 above the
        // placed crate.
        Assert.Equal(new Vector3(5, 7, 5), placed.transform.Find("lid")!.Position);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        BuildTemplate();

        // The component stands for its whole object: the lid is copied along with its marker, and
        // the result has no parent although the lid itself sits under the crate.
        var marker = GameObject.Instantiate(_lid.GetComponent<Marker>()!);

        Assert.NotSame(_lid, marker.gameObject);
        Assert.Equal("lid(Clone)", marker.name);
        Assert.Null(marker.transform.parent);
    }
}
