using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.Meta;
using Ragwork.UI;

namespace Ragwork.Content.Interface.Menu;

/// <summary>
/// One map on the menu: its picture and name, a padlock while it is not open and a price badge
/// while it is sold. A press plays an open map, asks before buying a sold one and does nothing
/// on a closed one. The badges follow the map's state as it changes (a purchase made here shows
/// at once, not only when the menu opens again).
/// </summary>
public sealed class MapButton : Behaviour
{
    public Image? icon;
    public Text? title;

    /// <summary>The button's own fade: the buttons appear one after another.</summary>
    public Fade? fade;

    public Fade? lockedIcon;
    public Fade? buyIcon;

    /// <summary>A line under the name: completed, ready, locked or for sale.</summary>
    public Text? stateText;

    /// <summary>The price on the badge.</summary>
    public Text? priceText;

    public Button? button;

    public Map? map;

    /// <summary>The state the badges show.</summary>
    public Item.Availability shown { get; private set; } = (Item.Availability)(-1);

    /// <summary>Seconds between one button's appearance and the next one's.</summary>
    public const float Stagger = 0.2f;

    public void SetMap(Map m)
    {
        ArgumentNullException.ThrowIfNull(m);
        map = m;
        if (icon is not null)
        {
            icon.sprite = m.icon;
        }

        if (title is not null)
        {
            title.text = m.name;
        }

        if (priceText is not null)
        {
            priceText.text = "<sprite index=0> " + m.price;
        }

        if (fade is not null)
        {
            fade.delayToActive = transform.GetSiblingIndex() * Stagger;
        }

        UpdateAvailability();
    }

    /// <summary>Open: no badges. Otherwise the padlock, and for a sold map the price as well.</summary>
    public void UpdateAvailability()
    {
        if (map is null || map.IsDestroyed)
        {
            return;
        }

        var availability = map.availability;
        shown = availability;
        Show(lockedIcon, availability != Item.Availability.Available);
        Show(buyIcon, availability == Item.Availability.Coins);
        if (stateText is not null)
        {
            stateText.text = availability switch
            {
                Item.Availability.Available => map.completed ? "Completed" : "Ready to play",
                Item.Availability.Coins => "For sale",
                _ => "Locked",
            };
        }
    }

    /// <summary>The button's press.</summary>
    public void OnClick()
    {
        if (map is null || MapsManager.Instance is not { } maps)
        {
            Log.Warning("[MapButton] no map to choose");
            return;
        }

        maps.Choose(map, this);
    }

    protected override void OnEnable() => UpdateAvailability();

    protected override void Update()
    {
        if (map is { IsDestroyed: false } && map.availability != shown)
        {
            UpdateAvailability();
        }
    }

    private static void Show(Fade? badge, bool open)
    {
        if (badge is null || badge.IsDestroyed)
        {
            return;
        }

        if (open)
        {
            badge.Open();
        }
        else
        {
            badge.Close();
            badge.active = false;
        }
    }
}
