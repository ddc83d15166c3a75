using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.Meta;
using Ragwork.UI;

using static Ragwork.Content.Interface.MenuPalette;

namespace Ragwork.Content.Interface.Menu;

/// <summary>
/// The pieces the menu shares with the rest of the game's interface: a prize tile, the coin
/// counter and the two purchase panels. Each is made through one function here, so the menu
/// takes the game-wide versions by changing only that function.
/// </summary>
public static class MenuViews
{
    /// <summary>A prize tile's side on the level panel.</summary>
    public const float TileSize = 96f;

    public static readonly Color Up = DefaultControls.Hex(0x3FA35B);

    /// <summary>One prize tile: the rarity's colour behind the item (or a coin), a count, and a video mark for an ad prize.</summary>
    public static Prize PrizeTile(Transform parent)
    {
        var back = DefaultControls.CreateImage("Prize", parent, new Vector2(TileSize, TileSize), Color.White, 18);
        back.raycastTarget = false;
        var prize = back.gameObject.AddComponent<Prize>();
        prize.panelImage = back;

        var item = DefaultControls.CreateImage("ItemIcon", back.transform, new Vector2(TileSize - 28f, TileSize - 28f), Color.White, 12);
        item.raycastTarget = false;
        item.color = DefaultControls.Hex(0xFFFFFF, 0.55f);
        prize.itemIcon = item;
        var gold = DefaultControls.CreateImage("GoldIcon", back.transform, new Vector2(TileSize - 30f, TileSize - 30f), Color.White);
        gold.sprite = UiSprites.Coin;
        gold.raycastTarget = false;
        prize.goldIcon = gold;

        // a thin frame, so a white (common) tile still stands off the paper
        var frame = DefaultControls.CreateImage("Frame", back.transform, Vector2.Zero, Line);
        frame.sprite = UiSprites.RoundedOutline(2 * 18, 4);
        frame.type = Image.Type.Sliced;
        frame.pixelsPerUnitMultiplier = 2f;
        frame.raycastTarget = false;
        frame.rectTransform.Stretch();

        var count = DefaultControls.CreateText("Count", back.transform, "", 26, Ink, TextAnchor.LowerRight);
        count.fontStyle = FontStyle.Bold;
        count.rectTransform.Stretch();
        count.rectTransform.offsetMin = new Vector2(6f, 4f);
        count.rectTransform.offsetMax = new Vector2(-8f, -4f);
        prize.countText = count;

        // a video mark in the corner: this prize is won by watching one
        var ads = DefaultControls.CreateImage("MenuAds", back.transform, new Vector2(34f, 34f), Coral);
        ads.sprite = UiSprites.Circle;
        ads.raycastTarget = false;
        ads.rectTransform.anchorMin = ads.rectTransform.anchorMax = new Vector2(1f, 1f);
        ads.rectTransform.anchoredPosition = new Vector2(-6f, -6f);
        var play = DefaultControls.CreateText("VideoMark", ads.transform, "▶", 18, Color.White, TextAnchor.MiddleCenter);
        play.rectTransform.Stretch();
        var adsButton = ads.gameObject.AddComponent<Button>();
        adsButton.targetGraphic = ads;
        adsButton.interactable = false;
        adsButton.gameObject.SetActive(false);
        prize.adsButton = adsButton;
        prize.menuAds = play.gameObject;
        return prize;
    }

    /// <summary>The coin balance in a pill: it counts with the store and pulses green when coins come, red when a purchase falls short.</summary>
    public static GameObject Coins(Transform parent)
    {
        var size = new Vector2(250f, 84f);
        var sheet = DefaultControls.CreateRect("Coins", parent, size);
        DefaultControls.CreateSoftShadow("Shadow", sheet.transform, size, 0.2f);
        var pill = DefaultControls.CreateImage("Pill", sheet.transform, size, Paper, 42);
        pill.raycastTarget = false;
        var coin = DefaultControls.CreateImage("Coin", pill.transform, new Vector2(60f, 60f), Color.White);
        coin.sprite = UiSprites.Coin;
        coin.raycastTarget = false;
        PauseMenu.Place(coin.rectTransform, new Vector2(14f, 12f), new Vector2(60f, 60f));
        var amount = DefaultControls.CreateText("Amount", pill.transform, "0", 44, Ink, TextAnchor.MiddleRight);
        amount.fontStyle = FontStyle.Bold;
        PauseMenu.Place(amount.rectTransform, new Vector2(84f, 8f), new Vector2(size.X - 84f - 28f, 68f));
        var counter = sheet.gameObject.AddComponent<CoinPill>();
        counter.amount = amount;
        counter.pill = pill;
        return sheet.gameObject;
    }

    /// <summary>The question before a map is bought: its picture, the price, Cancel and Buy.</summary>
    public static BuyConfirmation Confirmation(Transform root)
    {
        var size = new Vector2(900f, 520f);
        var (card, fade, focus) = MenuLayout.Modal("BuyConfirmation", root, size, "Buy this map?");
        var panel = fade.gameObject.AddComponent<BuyConfirmation>();
        var icon = DefaultControls.CreateImage("Icon", card, new Vector2(240f, 180f), Color.White);
        icon.raycastTarget = false;
        PauseMenu.Place(icon.rectTransform, new Vector2(60f, 140f), new Vector2(240f, 180f));
        panel.icon = icon;
        var text = DefaultControls.CreateText("Question", card, "", 36, Ink);
        PauseMenu.Place(text.rectTransform, new Vector2(340f, 140f), new Vector2(500f, 180f));
        panel.confirmationText = text;

        var cancel = DefaultControls.CreateButton("Cancel", card, "Cancel", new Vector2(370f, 96f), Sand, Ink, 38);
        PauseMenu.Place(cancel.rectTransform, new Vector2(60f, 370f), new Vector2(370f, 96f));
        cancel.onClick.AddListener(focus.onBack!);
        var buy = DefaultControls.CreateButton("Buy", card, "Buy", new Vector2(370f, 96f), Teal, Color.White, 38);
        PauseMenu.Place(buy.rectTransform, new Vector2(470f, 370f), new Vector2(370f, 96f));
        buy.onClick.AddListener(panel.Confirm);

        // the safe answer first
        focus.items.Add(cancel);
        focus.items.Add(buy);
        focus.horizontalMoves = true;
        return panel;
    }

    /// <summary>What was just obtained: a header, the picture, a line about it, and OK.</summary>
    public static BuyComplete Complete(Transform root)
    {
        var size = new Vector2(900f, 600f);
        var (card, fade, focus) = MenuLayout.Modal("BuyComplete", root, size, "");
        var panel = fade.gameObject.AddComponent<BuyComplete>();
        var header = DefaultControls.CreateText("Header", card, BuyComplete.Congratulations, 52, Ink, TextAnchor.MiddleCenter);
        header.fontStyle = FontStyle.Bold;
        PauseMenu.Place(header.rectTransform, new Vector2(40f, 40f), new Vector2(size.X - 80f, 80f));
        panel.header = header;
        var icon = DefaultControls.CreateImage("Icon", card, new Vector2(240f, 180f), Color.White);
        icon.raycastTarget = false;
        PauseMenu.Place(icon.rectTransform, new Vector2((size.X - 240f) / 2f, 140f), new Vector2(240f, 180f));
        panel.icon = icon;
        var description = DefaultControls.CreateText("Description", card, "", 32, SoftInk, TextAnchor.MiddleCenter);
        PauseMenu.Place(description.rectTransform, new Vector2(60f, 340f), new Vector2(size.X - 120f, 110f));
        panel.description = description;
        var ok = DefaultControls.CreateButton("OK", card, "OK", new Vector2(370f, 96f), Teal, Color.White, 38);
        PauseMenu.Place(ok.rectTransform, new Vector2((size.X - 370f) / 2f, 470f), new Vector2(370f, 96f));
        ok.onClick.AddListener(focus.onBack!);
        focus.items.Add(ok);
        return panel;
    }

    /// <summary>The counter's behaviour: the balance as text, and a short tint on every change.</summary>
    private sealed class CoinPill : Behaviour
    {
        private const float PulseTime = 0.6f;

        public Text? amount;
        public Image? pill;

        private Action<int>? _onUpdate;
        private int _shown;
        private float _pulse;
        private Color _tint;

        protected override void OnEnable()
        {
            _shown = MoneyManager.GetMoney();
            Show(_shown);
            _onUpdate ??= Changed;
            MoneyManager.onMoneyUpdate.RemoveListener(_onUpdate);
            MoneyManager.onMoneyUpdate.AddListener(_onUpdate);
        }

        // made before its text was given to it
        protected override void Start() => Show(_shown = MoneyManager.GetMoney());

        protected override void OnDisable()
        {
            if (_onUpdate is not null)
            {
                MoneyManager.onMoneyUpdate.RemoveListener(_onUpdate);
            }
        }

        protected override void Update()
        {
            if (_pulse <= 0f || pill is null)
            {
                return;
            }

            _pulse = MathF.Max(0f, _pulse - Time.UnscaledDeltaTime);
            var k = _pulse / PulseTime;
            pill.color = Color.Lerp(Paper, _tint, k);
            pill.rectTransform.transform.LocalScale = new Vector3(1f + (0.08f * k), 1f + (0.08f * k), 1f);
        }

        private void Changed(int balance)
        {
            _tint = balance > _shown ? Up : Coral;
            _pulse = PulseTime;
            _shown = balance;
            Show(balance);
        }

        private void Show(int balance)
        {
            if (amount is not null)
            {
                amount.text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }
}
