using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Meta;

/// <summary>
/// The question before a map is bought: a map button's press only opens it, and the coins go on
/// its Confirm. Set up by the menu, which makes it the instance (<see cref="Init"/>).
/// </summary>
public sealed class BuyConfirmation : Behaviour
{
    private static BuyConfirmation? _instance;

    static BuyConfirmation() => StaticState.Register(() => _instance = null, ResetWhen.LoopCreatedOrDisposed);

    public static BuyConfirmation? Instance
    {
        get => _instance is { IsDestroyed: false } p ? p : null;
        set => _instance = value;
    }

    public Image? image;
    public Image? iconPanel;
    public Image? icon;
    public Text? confirmationText;

    /// <summary>The map asked about and its button.</summary>
    public Map? currentMap;

    public Component? currentMapButton;

    private Fade? _fade;

    public Fade? fade => _fade is { IsDestroyed: false } f ? f : _fade = GetComponent<Fade>();

    /// <summary>The question shown for a map.</summary>
    public static string Question(Map map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return "Do you want to buy " + map.name + " for " + map.price + " coins?";
    }

    /// <summary>Asks about buying the map; without a panel nothing is asked and nothing bought.</summary>
    public static void Open(Map map, Component? mapButton)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (Instance is not { } panel)
        {
            Log.Warning($"[BuyConfirmation] no panel to ask about {map.name}; nothing is bought");
            return;
        }

        panel.Fill(map, mapButton);
        panel.fade?.Open();
    }

    /// <summary>The panel's confirm button: a map still for sale is bought.</summary>
    public void Confirm()
    {
        if (currentMap is { } map && map.availability == Item.Availability.Coins)
        {
            ProductsManager.Instance?.BuyForCoins(map, currentMapButton);
        }
    }

    public void Close() => fade?.Close();

    public void Init() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void Fill(Map map, Component? mapButton)
    {
        currentMap = map;
        currentMapButton = mapButton;
        if (image is not null)
        {
            image.color = Color.White;
        }

        if (iconPanel is not null)
        {
            iconPanel.color = Color.White;
        }

        if (icon is not null)
        {
            icon.sprite = map.icon;
        }

        if (confirmationText is not null)
        {
            confirmationText.text = Question(map);
        }
    }
}
