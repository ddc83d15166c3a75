/*
 * Checks object and component lookups: which objects and components they skip, and in which order
 * they return the rest. The tests build small scenes where a wrong candidate comes ahead of the
 * right one, so a missed filter or a different walk order changes the answer.
 */
namespace Ragwork.Engine.Tests.Core;

public class QueryTests : CoreFixture
{
    [Fact]
    public void Find_and_FindWithTag_see_only_live_active_objects_in_creation_order()
    {
        // The three unfit doors are created before the fit ones, so a search that failed to skip
        // one would return it instead of first.
        var hidden = new GameObject("door") { Tag = "Exit" };
        hidden.SetActive(false);
        var gone = new GameObject("door") { Tag = "Exit" };
        GameObject.DestroyImmediate(gone);
        var queued = new GameObject("door") { Tag = "Exit" };
        var first = new GameObject("door") { Tag = "Exit" };
        var second = new GameObject("door") { Tag = "Exit" };
        GameObject.Destroy(queued);
        // Destroy only queues the object; a frame has to run before it is gone.
        Frames(1);

        Assert.Same(first, GameObject.Find("door"));
        Assert.Same(first, GameObject.FindWithTag("Exit"));
        Assert.Equal([first, second], GameObject.FindGameObjectsWithTag("Exit"));
        Assert.Null(GameObject.Find("nothing"));
    }

    public sealed class Switch : Behaviour;

    [Fact]
    public void FindObjectOfType_skips_disabled_components_but_not_enabled_ones_beside_them()
    {
        var go = new GameObject("panel");
        var off = go.AddComponent<Switch>();
        var on = go.AddComponent<Switch>();
        off.enabled = false;

        Assert.Same(on, GameObject.FindObjectOfType<Switch>());
        Assert.Equal([on], GameObject.FindObjectsOfType<Switch>());
        Assert.Equal([off, on], GameObject.FindObjectsOfType<Switch>(includeInactive: true));

        // With its object inactive even the enabled component drops out. Asking for inactive ones
        // brings back off, the first added, although it is disabled as well.
        go.SetActive(false);
        Assert.Null(GameObject.FindObjectOfType<Switch>());
        Assert.Same(off, GameObject.FindObjectOfType<Switch>(includeInactive: true));
    }

    [Fact]
    public void Component_lookups_walk_the_hierarchy()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform);
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        var onB = b.AddComponent<Switch>();
        var c = new GameObject("c");
        c.transform.SetParent(root.transform);
        var onC = c.AddComponent<Switch>();

        Assert.Same(onB, root.GetComponentInChildren<Switch>());
        // The walk goes depth first: onB, two levels down under a, comes before onC, one level
        // down. A walk by levels would give the reverse.
        Assert.Equal([onB, onC], root.GetComponentsInChildren<Switch>());
        // The search upwards begins at the object itself, and it does not look at children, so a
        // finds nothing.
        Assert.Same(onB, b.GetComponentInParent<Switch>());
        Assert.Null(a.GetComponentInParent<Switch>());

        // b is still switched on itself, but an inactive parent hides it from the default search.
        a.SetActive(false);
        Assert.Same(onC, root.GetComponentInChildren<Switch>());
        Assert.Equal([onB, onC], root.GetComponentsInChildren<Switch>(includeInactive: true));
    }
}
