namespace Ragwork.Engine.UI;

/// <summary>
/// Fades and blocks a part of the interface: <see cref="alpha"/> multiplies down the tree,
/// <see cref="interactable"/> false makes buttons and sliders below inert, <see cref="blocksRaycasts"/>
/// false (or an alpha of 0) lets pointers pass through to whatever is below.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity of everything below, 0..1.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Whether selectables below take input.</summary>
    public bool interactable = true;

    /// <summary>Whether graphics below can be hit by pointers.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Ignores the groups above (their alpha, interactable and blocking).</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether selectables on an object are interactable as far as the groups above them decide.</summary>
    public static bool AllowsInteraction(GameObject go) => GroupsAllow(go, static g => g.interactable);

    /// <summary>Whether a pointer could press an object now: it is active, and no group above it is see-through, inert or lets pointers pass.</summary>
    public static bool ReachableByPointer(GameObject go) =>
        go.ActiveInHierarchy && GroupsAllow(go, static g => g.interactable && g.blocksRaycasts && g.alpha > 0.01f);

    // the groups from the object up, as far as one that ignores its parents
    private static bool GroupsAllow(GameObject go, Func<CanvasGroup, bool> allows)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled)
            {
                if (!allows(g))
                {
                    return false;
                }

                if (g.ignoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}
