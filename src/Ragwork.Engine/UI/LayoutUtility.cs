/*
 * Resolves one layout size for an object that may carry several layout elements. The width, height
 * and axis helpers all end in GetLayoutProperty, which is given a getter and picks a value by
 * priority, then by size. A list kept per thread is reused between calls and is empty again after
 * each completed one.
 */
namespace Ragwork.Engine.UI;

/// <summary>Reads an element's layout sizes from every layout element on its object.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Created on first use in each thread, since an initialiser on a thread-static field would run
    /// for one thread only.
    /// </summary>
    [ThreadStatic]
    private static List<ILayoutElement>? _elements;

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.minWidth, 0f);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.minWidth, 0f), GetLayoutProperty(rect, static e => e.preferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.flexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.minHeight, 0f);

    /// <summary>
    /// The two sizes are resolved separately and may come from different elements: a minimum of 50
    /// from one and a preferred 30 from another give 50.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.minHeight, 0f), GetLayoutProperty(rect, static e => e.preferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.flexibleHeight, 0f);

    /// <summary>The value from the highest-priority enabled element with an opinion (the largest among equals), else the default.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        // The getter passed in must not call back into this method, as the nested call would
        // refill and clear the list being enumerated here.
        var list = _elements ??= [];
        rect.gameObject.GetComponents(list);
        var value = defaultValue;
        var best = int.MinValue;
        foreach (var e in list)
        {
            if (e is Behaviour b && !b.isActiveAndEnabled)
            {
                continue;
            }

            var priority = e.layoutPriority;
            if (priority < best)
            {
                continue;
            }

            var v = property(e);
            // Skipped before best is raised, so an element without an opinion does not block lower
            // priorities. With an Image preferring 64 at priority 0 and a LayoutElement at
            // priority 1, −1 in the latter gives 64 and 20 gives 20.
            if (v < 0f)
            {
                continue;
            }

            if (priority > best)
            {
                // A higher priority replaces the value even when its own is smaller; size only
                // decides between equals.
                value = v;
                best = priority;
            }
            else if (v > value)
            {
                value = v;
            }
        }

        // Emptied so that the static list does not keep components reachable after the call.
        list.Clear();
        return value;
    }
}
