using System.Globalization;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;

namespace Ragwork.Runner;

/// <summary>
/// The "click" step (<c>{"click":"LevelPanel/Play"}</c>): an interface element found by name in the
/// live scene graph and clicked at its centre through the pointer path, down one frame and up the
/// next, as <see cref="ScriptTaps"/> clicks its buttons. The path's last name is the element's
/// (an object with a rectangle transform, on any canvas, in the scene or kept across loads); each
/// name before it is an ancestor's, in that order, not necessarily its direct parent, so
/// "LevelPanel/Play" finds a Play anywhere inside a LevelPanel. A path that fits no element, or
/// more than one, clicks nothing and says so. An element a player could not click now — hidden,
/// faded out, disabled or covered at its centre — is not clicked either (nothing is pressed, so
/// nothing under it is clicked instead) and one warning says which of these it was. What the
/// event system pressed is checked on the next frame, before the press is let go: an element
/// faded or covered by something that woke in the press's own frame loses the press without a
/// click, with the same warning.
/// </summary>
internal static class ScriptClicks
{
    // a group this faint is one a player does not see, as the focus and the pointer checks take it
    private const float Faint = 0.01f;

    public static bool IsPath(string path) => path.Length > 0 && Array.TrueForAll(path.Split('/'), static n => n.Length > 0);

    /// <summary>Clicks the element, or logs why it was not clicked.</summary>
    public static void Click(string path, ScriptTaps pointer)
    {
        // the layout the event system raycasts against this frame, so the centre and what covers it are current
        Canvas.ForceUpdateCanvases();
        var at = ScriptPlayer.PlayTime;
        var matches = Find(path.Split('/'));
        if (matches.Count != 1)
        {
            Refuse(path, at, matches.Count == 0
                ? "no interface element has that path"
                : $"{matches.Count} elements have that path ({string.Join(", ", matches.Take(4).Select(m => PathOf(m.transform)))}{(matches.Count > 4 ? ", …" : string.Empty)}); name more of its parents");
            return;
        }

        var rt = matches[0];
        if (Why(rt, out var centre) is { } why)
        {
            Refuse(path, at, why);
            return;
        }

        pointer.Press(centre, () => Pressed(path, at, rt));
    }

    /// <summary>
    /// On the frame after the press: whether the event system pressed the element (something that
    /// woke in the press's frame may have faded or covered it since the check). If not, says why,
    /// and the press is taken away without a click.
    /// </summary>
    private static bool Pressed(string path, double at, RectTransform rt)
    {
        var raw = EventSystem.current?.GetPointerData(Pointers.MouseId)?.rawPointerPress;
        if (rt.IsDestroyed)
        {
            Refuse(path, at, "hidden: it was destroyed as it was pressed");
            return false;
        }

        Canvas.ForceUpdateCanvases();
        var why = Why(rt, out _);
        if (raw is { IsDestroyed: false } && Within(raw.transform, rt.transform) && why is null)
        {
            return true;
        }

        Refuse(path, at, (raw is { IsDestroyed: false } && !Within(raw.transform, rt.transform) ? $"covered: '{PathOf(raw.transform)}' took the press at its centre" : why)
            ?? "nothing at its centre took the press");
        return false;
    }

    /// <summary>Why a player could not click the element now (null when it can be), and its centre in canvas pixels.</summary>
    private static string? Why(RectTransform rt, out Vector2 centre)
    {
        centre = default;
        var go = rt.gameObject;
        if (!go.ActiveInHierarchy)
        {
            var off = go.transform;
            while (off.gameObject.ActiveSelf && off.parent is not null)
            {
                off = off.parent;
            }

            return off == go.transform ? "hidden: it is inactive" : $"hidden: '{PathOf(off)}' above it is inactive";
        }

        if (rt.canvas?.rootCanvas is not { isActiveAndEnabled: true })
        {
            return "hidden: it is on no canvas that draws";
        }

        var r = rt.rect;
        var a = rt.TransformPoint(r.min);
        var b = rt.TransformPoint(r.max);
        centre = rt.TransformPoint(r.center);
        if (MathF.Abs(b.X - a.X) < 0.5f || MathF.Abs(b.Y - a.Y) < 0.5f)
        {
            return "hidden: it has no size on the screen";
        }

        if (centre.X < 0f || centre.Y < 0f || centre.X >= Screen.Width || centre.Y >= Screen.Height)
        {
            return string.Create(CultureInfo.InvariantCulture, $"hidden: its centre ({centre.X:0}, {centre.Y:0}) is off the screen ({Screen.Width}×{Screen.Height})");
        }

        if (Groups(rt) is { } groups)
        {
            return groups;
        }

        if (go.GetComponentInParent<Selectable>() is { } control && (!control.isActiveAndEnabled || !control.IsInteractable()))
        {
            return control.interactable && control.isActiveAndEnabled
                ? $"disabled: a canvas group above '{PathOf(control.transform)}' makes it inert"
                : $"disabled: '{PathOf(control.transform)}' is not interactable";
        }

        if (EventSystem.current is not { } events)
        {
            return "no event system runs to take the pointer";
        }

        if (!events.Raycast(centre, out var hit) || hit.gameObject is not { } top)
        {
            return "nothing at its centre takes the pointer (no graphic there is a raycast target)";
        }

        return Within(top.transform, go.transform) ? null : $"covered: '{PathOf(top.transform)}' is over its centre";
    }

    /// <summary>Faded out or letting pointers through, by the canvas groups from the element up (to one that ignores its parents).</summary>
    private static string? Groups(RectTransform rt)
    {
        var alpha = 1f;
        CanvasGroup? faintest = null;
        for (var t = rt.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is not { isActiveAndEnabled: true } g)
            {
                continue;
            }

            if (!g.blocksRaycasts)
            {
                return $"faded: the canvas group on '{PathOf(t)}' lets pointers through";
            }

            alpha *= g.alpha;
            faintest = faintest is null || g.alpha < faintest.alpha ? g : faintest;
            if (g.ignoreParentGroups)
            {
                break;
            }
        }

        return alpha <= Faint && faintest is not null
            ? string.Create(CultureInfo.InvariantCulture, $"faded: it shows at alpha {alpha:0.###} (the canvas group on '{PathOf(faintest.transform)}' is at {faintest.alpha:0.###})")
            : null;
    }

    /// <summary>The live elements whose own name is the path's last and whose ancestors hold the others in order.</summary>
    private static List<RectTransform> Find(string[] names)
    {
        var found = new List<RectTransform>();
        foreach (var rt in GameObject.FindObjectsOfType<RectTransform>(includeInactive: true))
        {
            if (!rt.IsDestroyed && rt.gameObject.Name == names[^1] && AncestorsHold(rt.transform, names))
            {
                found.Add(rt);
            }
        }

        return found;
    }

    private static bool AncestorsHold(Transform t, string[] names)
    {
        var next = names.Length - 2;
        for (var up = t.parent; up is not null && next >= 0; up = up.parent)
        {
            if (up.gameObject.Name == names[next])
            {
                next--;
            }
        }

        return next < 0;
    }

    private static bool Within(Transform t, Transform element)
    {
        for (var up = t; up is not null; up = up.parent)
        {
            if (up == element)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An object's names from its root down, joined by "/".</summary>
    internal static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var up = t; up is not null; up = up.parent)
        {
            names.Add(up.gameObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    private static void Refuse(string path, double at, string why) =>
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[Sim] click '{path}' at {at:0.###} s not clicked: {why}"));
}
