/*
 * Announces a newly obtained map or item on a panel shared through a static instance. Each static
 * Open looks up the live panel, has Texts build the wording, and hands the result to Fill, which
 * writes it into the widgets that are set and then opens the fade. Init has to run before Open, or
 * Open returns without showing anything.
 */
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Meta;

/// <summary>
/// The panel that shows what was just obtained, in the menu and in a level. Whoever builds it
/// makes it the instance (<see cref="Init"/>); without one, grants and purchases happen unseen.
/// </summary>
public sealed class BuyComplete : Behaviour
{
    public const string Congratulations = "Congratulations!";

    private static BuyComplete? _instance;

    static BuyComplete() => StaticState.Register(() => _instance = null, ResetWhen.LoopCreatedOrDisposed);

    public static BuyComplete? Instance
    {
        // A destroyed panel reads as null here even while the field still refers to it.
        get => _instance is { IsDestroyed: false } p ? p : null;
        set => _instance = value;
    }

    public Image? image;
    public Image? iconPanel;
    public Image? icon;
    public Text? header;
    public Text? description;
    public GameObject? rareEffects;
    public GameObject? epicEffects;
    public GameObject? legendaryEffects;

    private Fade? _fade;

    /// <summary>
    /// The lookup is cached and repeated once the cached fade is destroyed; a failed lookup is
    /// retried on the next read.
    /// </summary>
    public Fade? fade => _fade is { IsDestroyed: false } f ? f : _fade = GetComponent<Fade>();

    /// <summary>The header and description for a map just bought.</summary>
    public static (string Header, string Description) Texts(Map map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return string.IsNullOrEmpty(map.description)
            ? (Congratulations, "Now you have " + map.name)
            : ("Now you have " + map.name, map.description);
    }

    /// <summary>The header and description for an item (a pack names what it holds).</summary>
    public static (string Header, string Description) Texts(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Null pack entries are skipped. A pack of Hat and Boots gives "Now you have:", then "Hat,
        // Boots" on the next line.
        var names = item is ItemsPack pack
            ? ":\n" + string.Join(", ", pack.includeItems.Where(i => i is not null).Select(i => i.name))
            : "\n" + item.name;
        var text = "Now you have" + names;
        if (!string.IsNullOrEmpty(item.description))
        {
            text += "\n - \n" + item.description;
        }

        return (Congratulations, text);
    }

    public static void Open(Map map)
    {
        if (Instance is { } panel)
        {
            var (h, d) = Texts(map);
            // A map has no rarity, so it takes a white tint and the legendary effects.
            panel.Fill(h, d, Color.White, map.icon, (false, false, true));
        }
    }

    public static void Open(Item item)
    {
        if (Instance is { } panel)
        {
            var (h, d) = Texts(item);
            var r = item.rarity;
            // Regular, Common and Great match none of the three, so they show no effects.
            panel.Fill(h, d, item.color, item.icon, (r == Item.Rarity.Rare, r == Item.Rarity.Epic, r == Item.Rarity.Legendary));
        }
    }

    public void Init() => Instance = this;

    protected override void OnDestroy()
    {
        // Destroying an older panel must not unregister a newer one.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void Fill(string h, string d, Color tint, Sprite? picture, (bool Rare, bool Epic, bool Legendary) shown)
    {
        if (header is not null)
        {
            header.text = h;
        }

        if (description is not null)
        {
            description.text = d;
        }

        if (image is not null)
        {
            image.color = tint;
        }

        if (iconPanel is not null)
        {
            iconPanel.color = tint;
        }

        if (icon is not null)
        {
            icon.sprite = picture;
        }

        // All three are set on each call, which turns off effects left from the previous opening.
        rareEffects?.SetActive(shown.Rare);
        epicEffects?.SetActive(shown.Epic);
        legendaryEffects?.SetActive(shown.Legendary);
        fade?.Open();
    }
}
