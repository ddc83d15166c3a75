using System.Numerics;
using Ragwork.Content.Interface.Level;
using Ragwork.Engine;
using Ragwork.Engine.Animation;
using Ragwork.Engine.UI;
using Ragwork.Meta;
using Ragwork.UI;

namespace Ragwork.Content.Interface;

/// <summary>
/// One prize tile as the win screen and the level panel show it: a rounded card in the prize's
/// rarity colour (white for coins) with the item's picture or a coin on a white disc, the count
/// under it, a padlock badge on a lightly dimmed card until the prize is paid (the shackle lifts
/// and the lock pops away), the rarity's glow or rays behind the disc, and the watch-a-video button at the
/// bottom, grey and inert in the menu. What shows is the <see cref="Prize"/>'s to say.
/// </summary>
public static class PrizeTileView
{
    public static readonly Vector2 TileSize = new(168f, 212f);

    private const float Disc = 116f;
    private const float DiscTop = 16f;

    private const float LockSize = 56f;

    private static readonly Color Veil = DefaultControls.Hex(0x141A28, 0.22f);
    private static readonly Color MenuGrey = DefaultControls.Hex(0xB9B3A9);

    private static AnimatorController? _lockController;

    /// <summary>A tile under the parent, showing nothing yet: give it an item or coins.</summary>
    public static Prize Build(Transform parent)
    {
        var root = DefaultControls.CreateRect("Prize", parent, TileSize);
        var size = root.gameObject.AddComponent<LayoutElement>();
        size.preferredWidth = size.minWidth = TileSize.X;
        size.preferredHeight = size.minHeight = TileSize.Y;
        var prize = root.gameObject.AddComponent<Prize>();
        var t = root.transform;

        // a thin dark rim keeps a white card apart from the paper under it
        var rim = DefaultControls.CreateImage("Rim", t, TileSize + new Vector2(6f), DefaultControls.Hex(0x2E3A55, 0.16f), 22);
        rim.raycastTarget = false;
        prize.panelImage = DefaultControls.CreateImage("Panel", t, TileSize, Color.White, 20);
        prize.panelImage.raycastTarget = false;

        var discCentre = new Vector2(0f, (TileSize.Y * 0.5f) - DiscTop - (Disc * 0.5f));
        prize.rareEffects = Effect(t, "RareEffects", discCentre, rare: true, epic: false, legendary: false);
        prize.epicEffects = Effect(t, "EpicEffects", discCentre, rare: false, epic: true, legendary: false);
        prize.legendaryEffects = Effect(t, "LegendaryEffects", discCentre, rare: false, epic: false, legendary: true);

        var disc = DefaultControls.CreateImage("Disc", t, new Vector2(Disc), Color.White);
        disc.sprite = UiSprites.Circle;
        disc.raycastTarget = false;
        disc.rectTransform.anchoredPosition = discCentre;

        prize.itemIcon = DefaultControls.CreateImage("ItemIcon", t, new Vector2(Disc * 0.72f), MenuPalette.Ink);
        prize.itemIcon.raycastTarget = false;
        prize.itemIcon.preserveAspect = true;
        prize.itemIcon.rectTransform.anchoredPosition = discCentre;
        prize.goldIcon = DefaultControls.CreateImage("GoldIcon", t, new Vector2(Disc * 0.86f), Color.White);
        prize.goldIcon.sprite = UiSprites.Coin;
        prize.goldIcon.raycastTarget = false;
        prize.goldIcon.rectTransform.anchoredPosition = discCentre;
        prize.goldIcon.gameObject.SetActive(false);

        prize.countText = DefaultControls.CreateText("Count", t, "", 32, MenuPalette.Ink, TextAnchor.MiddleCenter);
        prize.countText.fontStyle = FontStyle.Bold;
        HudStyle.Place(prize.countText.rectTransform, new Vector2(0f, DiscTop + Disc - 4f), new Vector2(TileSize.X, 40f));

        BuildAds(prize, t);
        BuildLock(prize, t);

        foreach (var effect in new[] { prize.rareEffects, prize.epicEffects, prize.legendaryEffects })
        {
            effect.SetActive(false);
        }

        return prize;
    }

    /// <summary>The glow (rare), the turning rays (epic) or denser rays with sparkles (legendary), all light over the tile's colour.</summary>
    private static GameObject Effect(Transform tile, string name, Vector2 centre, bool rare, bool epic, bool legendary)
    {
        var holder = DefaultControls.CreateRect(name, tile, new Vector2(Disc * 1.5f));
        holder.anchoredPosition = centre;
        if (rare)
        {
            var glow = DefaultControls.CreateImage("Glow", holder.transform, new Vector2(Disc * 1.45f), new Color(1f, 1f, 1f, 0.9f));
            glow.sprite = PanelArt.Glow;
            glow.raycastTarget = false;
            var pulse = glow.gameObject.AddComponent<GUIAnimation>();
            pulse.anim = GUIAnimation.Animation.Pulse;
            pulse.magnitude = 0.06f;
            pulse.speed = 3f;
        }

        if (epic || legendary)
        {
            var rays = DefaultControls.CreateImage("Rays", holder.transform, new Vector2(Disc * 1.4f), new Color(1f, 1f, 1f, 0.85f));
            rays.sprite = PanelArt.Rays(legendary ? 16 : 10);
            rays.raycastTarget = false;
            var spin = rays.gameObject.AddComponent<GUIAnimation>();
            spin.anim = legendary ? GUIAnimation.Animation.RotateClockwise : GUIAnimation.Animation.Rotate;
            spin.speed = legendary ? 30f : 20f;
        }

        if (legendary)
        {
            foreach (var (x, y, s) in new[] { (-58f, 44f, 26f), (56f, 30f, 20f), (46f, -52f, 24f) })
            {
                var sparkle = DefaultControls.CreateImage("Sparkle", holder.transform, new Vector2(s), Color.White);
                sparkle.sprite = PanelArt.Sparkle;
                sparkle.raycastTarget = false;
                sparkle.rectTransform.anchoredPosition = new Vector2(x, y);
                var twinkle = sparkle.gameObject.AddComponent<GUIAnimation>();
                twinkle.anim = GUIAnimation.Animation.Pulse;
                twinkle.magnitude = 0.3f;
                twinkle.speed = 4f + (x * 0.01f);
            }
        }

        return holder.gameObject;
    }

    /// <summary>The video button: a teal pill that plays a video in a level, a grey one that does nothing in the menu.</summary>
    private static void BuildAds(Prize prize, Transform tile)
    {
        var size = new Vector2(TileSize.X - 28f, 40f);
        var back = DefaultControls.CreateImage("AdsButton", tile, size, Color.White, 20);
        HudStyle.Place(back.rectTransform, new Vector2(14f, TileSize.Y - size.Y - 10f), size);
        var button = back.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        button.pressedScale = 0.95f;
        button.onClick.AddListener(prize.WatchAds);
        prize.adsButton = button;

        prize.gameAds = Look(back.transform, "GameAds", MenuPalette.Teal, Color.White);
        prize.menuAds = Look(back.transform, "MenuAds", MenuGrey, MenuPalette.Paper);
        back.color = Color.White;
        back.gameObject.SetActive(false);
    }

    private static GameObject Look(Transform button, string name, Color fill, Color ink)
    {
        var look = DefaultControls.CreateImage(name, button, Vector2.Zero, fill, 20);
        look.rectTransform.Stretch();
        look.raycastTarget = false;
        var play = DefaultControls.CreateImage("Play", look.transform, new Vector2(26f), ink);
        play.sprite = PanelArt.Play;
        play.raycastTarget = false;
        HudStyle.Pin(play.rectTransform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(26f));
        play.rectTransform.pivot = new Vector2(0f, 0.5f);
        var label = DefaultControls.CreateText("Label", look.transform, "Video", 24, ink, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(30f, 0f);
        return look.gameObject;
    }

    /// <summary>The lock over a dimmed card; its animator's "open" lifts the shackle and pops the lock away.</summary>
    private static void BuildLock(Prize prize, Transform tile)
    {
        var lockRoot = DefaultControls.CreateRect("Lock", tile, TileSize);
        var veil = DefaultControls.CreateImage("Veil", lockRoot.transform, TileSize, Veil, 20);
        veil.raycastTarget = false;
        // a badge on the disc's shoulder, so the prize stays in sight under it
        var padlock = DefaultControls.CreateRect("Padlock", lockRoot.transform, new Vector2(LockSize));
        padlock.anchoredPosition = new Vector2((TileSize.X * 0.5f) - 34f, (TileSize.Y * 0.5f) - 38f);
        var badge = DefaultControls.CreateImage("Badge", padlock.transform, new Vector2(LockSize), MenuPalette.Ink);
        badge.sprite = UiSprites.Circle;
        badge.raycastTarget = false;
        var shackle = DefaultControls.CreateImage("Shackle", padlock.transform, new Vector2(LockSize * 0.8f), MenuPalette.Paper);
        shackle.sprite = PanelArt.LockShackle;
        shackle.raycastTarget = false;
        var body = DefaultControls.CreateImage("Body", padlock.transform, new Vector2(LockSize * 0.8f), HudStyle.Mustard);
        body.sprite = PanelArt.LockBody;
        body.raycastTarget = false;

        var animator = lockRoot.gameObject.AddComponent<Animator>();
        animator.Controller = LockController;
        prize.lockObject = lockRoot.gameObject;
        prize.lockAnimator = animator;
    }

    /// <summary>Shut, or opening: the shackle lifts, then the lock swells a little and shrinks to nothing.</summary>
    private static AnimatorController LockController
    {
        get
        {
            if (_lockController is not null)
            {
                return _lockController;
            }

            var c = new AnimatorController().AddBool(Prize.OpenParameter);
            var shut = new AnimationClip("shut", 0.1f, loop: false,
            [
                new NodeCurve("", scales: [new(0f, Vector3.One)]),
                new NodeCurve("Padlock/Shackle", positions: [new(0f, Vector3.Zero)]),
            ]);
            var opening = new AnimationClip("open", 0.6f, loop: false,
            [
                new NodeCurve("Padlock/Shackle", positions: [new(0f, Vector3.Zero), new(0.2f, new Vector3(0f, 10f, 0f))]),
                new NodeCurve("", scales: [new(0f, Vector3.One), new(0.3f, new Vector3(1.12f)), new(0.6f, Vector3.Zero)]),
            ]);
            var shutState = c.AddState("Shut", shut);
            var openState = c.AddState("Open", opening);
            shutState.AddTransition(openState).WhenTrue(Prize.OpenParameter);
            openState.AddTransition(shutState).WhenFalse(Prize.OpenParameter);
            return _lockController = c;
        }
    }
}
