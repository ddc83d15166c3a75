using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;
using Ragwork.Input;

namespace Ragwork.Content.Controls;

/// <summary>
/// The small key label on an on-screen control ("Space" on jump, "Q" on the left hand, "WASD" on
/// the stick), so a player with a keyboard learns the keys from the buttons. It follows the
/// player's rebinding; a control whose actions have no key shows none.
/// </summary>
public sealed class KeyCaption : Behaviour, IRunsWhilePaused
{
    /// <summary>Room left and right of the text inside its pill, reference pixels.</summary>
    public const float Padding = 14f;

    /// <summary>The actions whose keys the caption shows, in order (the stick's four, or one button's).</summary>
    public string[] actions = [];

    public Image? pill;
    public Text? label;

    private InputBindings? _shownFor;

    /// <summary>The caption for a set of actions in a table: single-letter keys run together ("WASD"), others are spaced.</summary>
    public static string Caption(InputBindings table, IReadOnlyList<string> actions)
    {
        var labels = new List<string>(actions.Count);
        foreach (var id in actions)
        {
            if (table.Find(id) is { Key: not Key.None } b)
            {
                labels.Add(Keys.Label(b.Key));
            }
        }

        return labels.All(static l => l.Length == 1) ? string.Concat(labels) : string.Join(" ", labels);
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var table = InputBindings.Active;
        if (ReferenceEquals(table, _shownFor) || label is not { IsDestroyed: false } || pill is not { IsDestroyed: false })
        {
            return;
        }

        _shownFor = table;
        var text = Caption(table, actions);
        label.text = text;
        pill.enabled = label.enabled = text.Length > 0;
        pill.rectTransform.sizeDelta = new Vector2(MathF.Ceiling(label.preferredWidth) + (2f * Padding), pill.rectTransform.sizeDelta.Y);
    }
}
