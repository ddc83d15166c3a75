using Ragwork.Engine;
using Ragwork.Engine.Animation;
using Ragwork.Engine.UI;
using Ragwork.Services;

namespace Ragwork.Meta;

/// <summary>
/// One prize tile: an item, or a coin count paid at completion (<see cref="Item.Availability.Available"/>)
/// or for a video (<see cref="Item.Availability.Ads"/>). It opens once, when its prize is paid.
/// In the menu it is only a preview: nothing opens and its video button does nothing. Every view
/// part may be missing; the tile's state is kept all the same.
/// </summary>
public sealed class Prize : Behaviour
{
    public const string OpenParameter = "open";

    static Prize() => StaticState.Register(() => menuExists = null, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>Set by the main menu while it exists: tiles shown then are previews.</summary>
    public static Func<bool>? menuExists { get; set; }

    public Item? item;
    public int count;
    public Item.Availability prizeAvalability;
    public bool open;

    public Image? itemIcon;
    public Image? goldIcon;
    public Image? panelImage;
    public Text? countText;
    public GameObject? lockObject;
    public Animator? lockAnimator;
    public Button? adsButton;
    public GameObject? menuAds;
    public GameObject? gameAds;
    public GameObject? rareEffects;
    public GameObject? epicEffects;
    public GameObject? legendaryEffects;

    public static bool InMenu => menuExists?.Invoke() == true;

    /// <summary>The coin look is showing (a coin tile, or an ad item already owned).</summary>
    public bool showsCoin { get; private set; }

    /// <summary>The watch-a-video button is showing.</summary>
    public bool adsShown { get; private set; }

    /// <summary>The watch-a-video button can be pressed (in a level only).</summary>
    public bool adsUsable { get; private set; }

    /// <summary>The lock was taken away at once (the prize was owned before this tile showed it).</summary>
    public bool lockHidden { get; private set; }

    /// <summary>The tile's text: "" or a count followed by "x".</summary>
    public string countLabel { get; private set; } = "";

    /// <summary>The rarity effects showing.</summary>
    public (bool Rare, bool Epic, bool Legendary) effects { get; private set; }

    /// <summary>Shows an item (with no item: a coin for a video).</summary>
    public void SetItem(Item? newItem)
    {
        HideEffects();
        item = newItem;
        if (item is null)
        {
            CoinLook(Item.Availability.Ads);
        }
        else
        {
            ItemLook(item);
        }

        UpdateLock();
    }

    /// <summary>Shows a coin count, paid at completion (Available) or for a video (Ads).</summary>
    public void SetGold(int c, Item.Availability availability)
    {
        HideEffects();
        count = c;
        prizeAvalability = availability;
        CoinLook(availability);
    }

    /// <summary>Opens (or closes) the lock; the menu never opens tiles.</summary>
    public void SetOpen(bool value)
    {
        if (InMenu)
        {
            return;
        }

        open = value;
        if (value)
        {
            ShowAds(false);
        }

        // owned before this tile showed it: no unlock to play
        if (item is { justOpened: false } && value)
        {
            lockHidden = true;
            lockObject?.SetActive(false);
            return;
        }

        if (gameObject.ActiveInHierarchy)
        {
            lockAnimator?.SetBool(OpenParameter, open);
            if (item is not null)
            {
                item.justOpened = false;
            }
        }
    }

    /// <summary>Pays the tile: its item is granted, or its coins are added.</summary>
    public void GiveItem()
    {
        if (item is not null)
        {
            ProductsManager.GiveItem(item, this);
        }
        else
        {
            AddMoney(count);
        }
    }

    public void AddMoney(int n)
    {
        MoneyManager.AddMoney(n);
        SetOpen(true);
        ShowAds(false);
    }

    /// <summary>In a level, the video button becomes usable.</summary>
    public void UnlockAds()
    {
        if (InMenu)
        {
            return;
        }

        SetAdsUsable(true);
    }

    /// <summary>The video button: in a level a watched video pays the tile; in the menu nothing.</summary>
    public void WatchAds()
    {
        if (InMenu)
        {
            return;
        }

        RewardedVideo.Request("rewarded_item", () =>
        {
            if (showsCoin)
            {
                AddMoney(item?.moneyCompensation ?? count);
            }
            else
            {
                GiveItem();
            }
        });
    }

    protected override void OnEnable()
    {
        lockAnimator?.SetBool(OpenParameter, open);
        if (InMenu)
        {
            SetAdsUsable(false);
            AdsLook();
        }
    }

    private void ItemLook(Item shown)
    {
        if (itemIcon is not null)
        {
            itemIcon.sprite = shown.icon;
        }

        if (panelImage is not null)
        {
            panelImage.color = shown.color;
        }

        ShowCoin(false);
        ItemState(shown);
        ShowEffects(shown.rarity == Item.Rarity.Rare, shown.rarity == Item.Rarity.Epic, shown.rarity == Item.Rarity.Legendary);
    }

    private void ItemState(Item shown)
    {
        SetCount("");
        ShowAds(false);
        var owned = shown.availability == Item.Availability.Available;
        if (!owned && shown.forAds)
        {
            ShowAds(true);
            SetAdsUsable(!InMenu);
        }
        else if (owned && shown.forAds)
        {
            // won again: the video pays the compensation instead
            ShowCoin(true);
            if (shown.moneyCompensation > 1)
            {
                SetCount(shown.moneyCompensation + "x");
            }

            ShowAds(true);
        }
    }

    private void CoinLook(Item.Availability availability)
    {
        item = null;
        if (panelImage is not null)
        {
            panelImage.color = Color.White;
        }

        ShowCoin(true);
        ShowEffects(count >= 2, count is 3 or 4, count >= 5);
        SetCount(count > 1 ? count + "x" : "");
        ShowAds(false);
        if (availability == Item.Availability.Available)
        {
            SetOpen(true);
        }
        else if (availability == Item.Availability.Ads)
        {
            ShowAds(true);
        }
    }

    private void UpdateLock()
    {
        if (item is { } shown && shown.availability == Item.Availability.Available)
        {
            SetOpen(true);
        }

        if (item is { } again)
        {
            ItemState(again);
        }
    }

    private void ShowCoin(bool value)
    {
        showsCoin = value;
        goldIcon?.gameObject.SetActive(value);
        itemIcon?.gameObject.SetActive(!value);
    }

    private void SetCount(string text)
    {
        countLabel = text;
        if (countText is not null)
        {
            countText.text = text;
        }
    }

    private void ShowAds(bool value)
    {
        adsShown = value;
        adsButton?.gameObject.SetActive(value);
        if (value)
        {
            AdsLook();
        }
    }

    private void SetAdsUsable(bool value)
    {
        adsUsable = value;
        if (adsButton is not null)
        {
            adsButton.interactable = value;
        }
    }

    private void AdsLook()
    {
        var menu = InMenu;
        menuAds?.SetActive(menu);
        gameAds?.SetActive(!menu);
    }

    private void HideEffects() => ShowEffects(false, false, false);

    private void ShowEffects(bool rare, bool epic, bool legendary)
    {
        effects = (rare, epic, legendary);
        rareEffects?.SetActive(rare);
        epicEffects?.SetActive(epic);
        legendaryEffects?.SetActive(legendary);
    }
}
