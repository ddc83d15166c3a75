using System.Numerics;
using Ragwork.Content.Controls;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.Input;
using Ragwork.UI;

namespace Ragwork.Content.Interface.Level;

/// <summary>The round buttons at the top right, left of the console's button.</summary>
public sealed record CornerButtonParts(Fade HelpFade, Button Help, InterfaceButton HelpState, Button Respawn);

/// <summary>
/// The help button, a warm disc with a question mark that earns a hint (it fades away while the
/// hint runs and comes back after), and beside it a smaller dark one that puts a stuck player back
/// at the last checkpoint. Both keep clear of the debug console's button in the corner.
/// </summary>
public static class CornerButtons
{
    public const float HelpSize = 112f;
    public const float RespawnSize = 84f;

    /// <summary>Room kept at the top right for the console's button.</summary>
    public const float ConsoleRoom = 124f;

    public static CornerButtonParts Build(Transform parent)
    {
        // the fade sits on a holder: the button's own group carries its greyed or active state
        var slot = DefaultControls.CreateRect("HelpButtonFade", parent, new Vector2(HelpSize));
        HudStyle.Pin(slot, new Vector2(1f, 1f), new Vector2(-ConsoleRoom, -24f), new Vector2(HelpSize));
        var fade = slot.gameObject.AddComponent<Fade>();
        fade.time = 0.15f;
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.6f, 0.6f);
        fade.openOnStart = true;

        var help = Round("Help", slot.transform, HelpSize, HudStyle.Mustard, HudArt.Help);
        help.rectTransform.Stretch();
        help.gameObject.AddComponent<CanvasGroup>();
        var state = help.gameObject.AddComponent<InterfaceButton>();
        OnScreenControlsLayout.Caption((Image)help.targetGraphic!, [ControlNames.Help]);

        var respawn = Round("Respawn", parent, RespawnSize, HudStyle.Puck, HudArt.Respawn);
        HudStyle.Pin(respawn.rectTransform, new Vector2(1f, 1f), new Vector2(-ConsoleRoom - HelpSize - 20f, -24f - ((HelpSize - RespawnSize) * 0.5f)), new Vector2(RespawnSize));
        return new CornerButtonParts(fade, help, state, respawn);
    }

    private static Button Round(string name, Transform parent, float size, Color colour, Sprite glyph)
    {
        var disc = DefaultControls.CreateImage(name, parent, new Vector2(size), colour);
        disc.sprite = UiSprites.Circle;
        var button = disc.gameObject.AddComponent<Button>();
        button.targetGraphic = disc;
        button.pressedScale = 0.92f;
        var icon = DefaultControls.CreateImage(name + "Icon", disc.transform, new Vector2(size * 0.66f), Color.White);
        icon.sprite = glyph;
        icon.raycastTarget = false;
        return button;
    }
}
