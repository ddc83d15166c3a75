/*
 * Turns live scene objects into plain records for one sample. Level and Ui are static and start
 * from the LevelController and Interface singletons at each call, so neither depends on the other
 * having run. ObjectStates belongs to an instance: it works through the names given to the
 * constructor and keeps its lookups between calls. Engine objects are widely tested for
 * IsDestroyed as well as null, since a reference can outlive its object. Floats are rounded to
 * four decimals on the way out.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.UI;

namespace Ragwork.Runner;

/// <summary>
/// The level's part of a sample: its quests, spawn point, hint and checkpoints, its interface as a
/// player sees it, and the tracked objects' states. Runs only when a sample is taken.
/// </summary>
internal sealed class SimLevelSampler(IReadOnlyList<string> track)
{
    // tracked objects found once and kept, so one that goes inactive is still reported
    private readonly Dictionary<string, GameObject> _found = [];

    public static SimLevel? Level()
    {
        if (LevelController.Instance is not { IsDestroyed: false } level)
        {
            return null;
        }

        // The step may lie outside the array, as when it equals the quest count; quest is then
        // null, and so are the texts and target taken from it.
        var quest = level.currentStep >= 0 && level.currentStep < level.quests.Length ? level.quests[level.currentStep] : null;
        // The level's list holds what is still to do and the quest's the full set: 3 in the quest
        // and 1 left gives a counter of 2. With no quest the total is 0, and Math.Max keeps the
        // counter from going negative.
        var remaining = level.actionsToComplete.Count;
        var total = quest?.actionsToComplete.Count ?? 0;
        SimArrow? arrow = null;
        if (level.hintArrowTransform is { IsDestroyed: false } a)
        {
            arrow = new SimArrow(a.gameObject.ActiveInHierarchy, Rounded(a.Position), Rounded(a.Forward));
        }

        var checkpoints = new List<string>();
        foreach (var c in GameObject.FindObjectsOfType<Checkpoint>())
        {
            checkpoints.Add(c.gameObject.Name);
        }

        return new SimLevel(
            level.currentStep,
            quest?.taskInTasksBar,
            quest?.taskHeader,
            Math.Max(0, total - remaining),
            remaining,
            level.completed,
            Name(level.checkpointSpawn),
            level.hint,
            Name(quest?.currentTarget),
            arrow,
            checkpoints);
    }

    /// <summary>
    /// Either singleton is enough for a result: without an interface its values fall back to null,
    /// 0 or false, and without a level the rows are empty.
    /// </summary>
    public static SimUi? Ui()
    {
        var ui = Interface.Instance is { IsDestroyed: false } i ? i : null;
        var level = LevelController.Instance is { IsDestroyed: false } l ? l : null;
        if (ui is null && level is null)
        {
            return null;
        }

        var rows = new List<SimRow>();
        foreach (var q in level?.quests ?? [])
        {
            // A quest with no live row is skipped, so a row's index can differ from its quest's.
            if (q.questTask is { IsDestroyed: false } row)
            {
                rows.Add(new SimRow(row.taskText?.text ?? string.Empty, row.checkImage is { } check && check.color.a > 0.01f));
            }
        }

        var title = ui?.taskTitleText?.text;
        // A button without a CanvasGroup counts as fully opaque; an alpha of exactly 0.5 counts as
        // hidden.
        var help = ui?.helpButtonFade is { IsDestroyed: false } h && h.gameObject.ActiveInHierarchy && (h.GetComponent<CanvasGroup>()?.alpha ?? 1f) > 0.5f;
        var controls = ui?.playerUI is { IsDestroyed: false } p && p.alpha > 0.5f;
        return new SimUi(
            title,
            Round(ui?.taskTitleCanvasGroup?.alpha ?? 0f),
            Tasks.Instance is { IsDestroyed: false, isOpened: true },
            rows,
            Round(ui?.blackFade?.alpha ?? 0f),
            controls,
            ui?.levelComplete is { IsDestroyed: false, isOpen: true },
            help,
            new SimHolding(AnyActive(ui?.leftHoldImages), AnyActive(ui?.rightHoldImages)),
            CameraName());
    }

    /// <summary>The tracked objects' states, an inactive one too once it was seen.</summary>
    public Dictionary<string, SimObjectState> ObjectStates()
    {
        var states = new Dictionary<string, SimObjectState>();
        foreach (var name in track)
        {
            // A name that matches nothing gets no entry at all, while a found object without a
            // Rigidbody reports speed 0.
            if (Find(name) is not { } go)
            {
                continue;
            }

            var body = go.GetComponent<Rigidbody>();
            states[name] = new SimObjectState(go.ActiveInHierarchy, Round(Emission(go)), Round(body?.velocity.Length() ?? 0f));
        }

        return states;
    }

    private GameObject? Find(string name)
    {
        // A kept object must still be live and bear the name; otherwise it is looked up anew and
        // its entry replaced.
        if (_found.TryGetValue(name, out var known) && !known.IsDestroyed && known.Name == name)
        {
            return known;
        }

        var go = GameObject.Find(name);
        if (go is null)
        {
            // Reaches inactive objects too, and the first match wins. A miss is not remembered, so
            // an absent name costs this walk at each sample.
            foreach (var t in GameObject.FindObjectsOfType<Transform>(includeInactive: true))
            {
                if (t.gameObject.Name == name && !t.IsDestroyed)
                {
                    go = t.gameObject;
                    break;
                }
            }
        }

        if (go is not null)
        {
            _found[name] = go;
        }

        return go;
    }

    /// <summary>
    /// Reads the first material slot only, preferring the object's own renderer to a child's;
    /// channels 0.2, 0.7 and 0.1 give 0.7.
    /// </summary>
    private static float Emission(GameObject go)
    {
        var renderer = go.GetComponent<Renderer>() ?? go.GetComponentInChildren<Renderer>(includeInactive: true);
        if (renderer is null || renderer.MaterialSlots.Length == 0 || renderer.MaterialSlots[0] is not { } m)
        {
            return 0f;
        }

        var c = m.EffectiveEmission;
        return MathF.Max(c.r, MathF.Max(c.g, c.b));
    }

    private static string CameraName()
    {
        // The first enabled cut-scene camera found gives the name.
        foreach (var cut in GameObject.FindObjectsOfType<CutSceneCamera>())
        {
            if (cut.camera is { IsDestroyed: false, enabled: true })
            {
                return cut.gameObject.Name;
            }
        }

        return "main";
    }

    private static bool AnyActive(GameObject[]? objects)
    {
        foreach (var o in objects ?? [])
        {
            if (o is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                return true;
            }
        }

        return false;
    }

    private static string? Name(Transform? t) => t is { IsDestroyed: false } ? t.gameObject.Name : null;

    private static float Round(float v) => MathF.Round(v, 4);

    private static float[] Rounded(Vector3 p) => [MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4)];
}
