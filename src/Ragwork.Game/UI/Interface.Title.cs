/*
 * Moves the task title between its shown place and a hidden one above it, and fades the
 * full-screen black, in routines that advance once per frame. PlaceTitle has to run first, because
 * MoveTitle measures both places from taskBasePosition. SetTaskTitle, HideTaskTitle and
 * RestartBlack stop the running routine before starting another, so a new one carries on from the
 * current opacity.
 */
using System.Collections;
using System.Numerics;
using Ragwork.Audio;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

// The task title line and the black: their show and hide routines.
public sealed partial class Interface
{
    /// <summary>Records the title's place and hides it 32 above, once.</summary>
    private void PlaceTitle()
    {
        // Awake and Start both call this; without the flag the second call would record the raised
        // position as the base.
        if (_titlePlaced || taskTitleRectTransform is not { IsDestroyed: false } rect)
        {
            return;
        }

        _titlePlaced = true;
        taskBasePosition = rect.anchoredPosition;
        rect.anchoredPosition = taskBasePosition + new Vector2(0f, TitleRise);
        if (taskTitleCanvasGroup is { IsDestroyed: false } group)
        {
            group.alpha = 0f;
        }
    }

    private void RestartBlack(IEnumerator body)
    {
        StopRoutine(fadeBlackRoutine);
        // While the interface is inactive the body is dropped unrun and the black keeps its
        // opacity.
        fadeBlackRoutine = isActiveAndEnabled ? StartRoutine(body) : null;
    }

    private IEnumerator FadeBlack(float delay, float target)
    {
        if (float.IsFinite(delay) && delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }

        if (blackFade is not { IsDestroyed: false } black)
        {
            yield break;
        }

        // Easing ends within 0.05 of 0 or 1 and the assignment after the loop sets the exact
        // value; a black already that close skips the easing.
        while (target > 0.5f ? black.alpha < 0.95f : black.alpha > 0.05f)
        {
            black.alpha = Damp.Lerp(black.alpha, target, 5f * Time.DeltaTime);
            yield return null;
        }

        black.alpha = target;
    }

    /// <summary>
    /// On false the out values may be null or destroyed, so callers must stop there.
    /// </summary>
    private bool TitleParts(out Text text, out RectTransform rect, out CanvasGroup group)
    {
        text = taskTitleText!;
        rect = taskTitleRectTransform!;
        group = taskTitleCanvasGroup!;
        if (text is { IsDestroyed: false } && rect is { IsDestroyed: false } && group is { IsDestroyed: false })
        {
            return true;
        }

        if (!_warnedTitle)
        {
            _warnedTitle = true;
            Log.Warning("[Interface] the task title needs its text, rectangle and group; titles are not shown");
        }

        return false;
    }

    // one step toward the hidden place (true) or the shown one, opacity with it
    private void MoveTitle(RectTransform rect, CanvasGroup group, bool hide, float k)
    {
        group.alpha = Damp.Lerp(group.alpha, hide ? 0f : 1f, 10f * k);
        var p = rect.anchoredPosition;
        var y = taskBasePosition.Y + (hide ? TitleRise : 0f);
        rect.anchoredPosition = new Vector2(p.X, Damp.Lerp(p.Y, y, 10f * k));
    }

    private IEnumerator ShowTitle(string text)
    {
        if (!TitleParts(out var label, out var rect, out var group))
        {
            yield break;
        }

        while (group.alpha > 0.05f)
        {
            MoveTitle(rect, group, hide: true, Time.DeltaTime);
            yield return null;
        }

        // The text changes only once opacity is at most 0.05, so the swap is barely seen.
        label.text = text;
        while (group.alpha < 0.95f)
        {
            MoveTitle(rect, group, hide: false, Time.DeltaTime);
            yield return null;
        }

        // one swell to 1.2 and back over a quarter second
        var s = 0f;
        while (s < 0.25f)
        {
            var k = Time.DeltaTime;
            s += k;
            var p = Damp.PingPong(s, 0.125f);
            // p peaks at 0.125 halfway, giving 1 + 1.6 × 0.125 = 1.2.
            var goal = 1f + (0.2f * (2f / 0.25f) * p);
            label.transform.LocalScale = Damp.Lerp(label.transform.LocalScale, new Vector3(goal, goal, goal), Math.Clamp(10f * k, 0f, 1f));
            yield return null;
        }

        if (text.Length > 0 && AudioController.Instance?.hint is { } chime)
        {
            audioSource.PlayOneShot(chime);
        }

        // The label trails goal and may still be enlarged here; this brings X to 1.05 or less, not
        // exactly 1.
        while (label.transform.LocalScale.X > 1.05f)
        {
            var k = Time.DeltaTime;
            label.transform.LocalScale = Damp.Lerp(label.transform.LocalScale, Vector3.One, Math.Clamp(10f * k, 0f, 1f));
            yield return null;
        }
    }

    private IEnumerator HideTitle()
    {
        if (!TitleParts(out var label, out var rect, out var group))
        {
            yield break;
        }

        while (group.alpha > 0.05f)
        {
            MoveTitle(rect, group, hide: true, Time.DeltaTime);
            yield return null;
        }

        label.text = string.Empty;
    }
}
