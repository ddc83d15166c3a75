using System.Collections;
using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Meta;
using Ragwork.UI;

namespace Ragwork.Content.Interface.Menu;

/// <summary>
/// The menu's page for one map: its picture, name and description, the prizes it still holds,
/// Play (which continues the map's saved level), and the neighbouring maps a page away. It opens
/// on the map to continue. While it is open a prize granted for the map shown refills it.
/// </summary>
public sealed class LevelPanel : Behaviour
{
    /// <summary>Seconds the page is away while it turns.</summary>
    public const float PageTurn = 0.2f;

    public Image? mapIcon;
    public Text? mapName;
    public Text? mapDescription;
    public Transform? prizesList;

    /// <summary>Makes one prize tile under the list.</summary>
    public Func<Transform, Prize>? prizeTemplate;

    public GameObject? playButton;
    public GameObject? lockGO;
    public GameObject? prevButton;
    public GameObject? nextButton;

    /// <summary>Shown in Play's place for a map sold for coins: where it is bought and for how much.</summary>
    public Text? priceNote;

    /// <summary>Shown when the map has no prizes left to win.</summary>
    public GameObject? noPrizes;

    /// <summary>One dot per map, the shown map's lit.</summary>
    public Image[] pageDots = [];

    public Color dotOn = MenuPalette.Teal;
    public Color dotOff = MenuPalette.Line;

    public Fade? panelFade;
    public Fade? fade;

    public Map? map;
    public Routine? setMapRoutine;

    private Action<string>? _onBuy;

    /// <summary>The panel is open (or opening).</summary>
    public bool isOpen => fade is { IsDestroyed: false, active: true };

    /// <summary>Shows the map to continue: the one "saved_map" names, the first when it names none or no map has it.</summary>
    public void Open()
    {
        if (MapsManager.Instance is not { maps.Count: > 0 } maps)
        {
            Log.Warning("[LevelPanel] there are no maps to show");
            return;
        }

        var saved = Preferences.Secure.GetString(SaveManager.SavedMapKey);
        var shown = maps.maps[0];
        foreach (var m in maps.maps)
        {
            if (saved.Length > 0 && string.Equals(m.id, saved, StringComparison.Ordinal))
            {
                shown = m;
                break;
            }
        }

        SetMap(shown);
        fade?.Open();
    }

    public void Close()
    {
        StopRoutine(setMapRoutine);
        setMapRoutine = null;
        if (fade is { IsDestroyed: false })
        {
            fade.Close();
            fade.active = false;
        }
    }

    /// <summary>Fills the panel for a map.</summary>
    public void SetMap(Map m)
    {
        ArgumentNullException.ThrowIfNull(m);
        map = m;
        if (mapName is not null)
        {
            mapName.text = m.name;
        }

        if (mapDescription is not null)
        {
            mapDescription.text = m.description;
        }

        if (mapIcon is not null)
        {
            mapIcon.sprite = m.icon;
        }

        FillPrizes(m);

        lockGO?.SetActive(false);
        var count = m.manager?.maps.Count ?? 1;
        prevButton?.SetActive(m.index > 0);
        nextButton?.SetActive(m.index < count - 1);
        for (var i = 0; i < pageDots.Length; i++)
        {
            pageDots[i].color = i == m.index ? dotOn : dotOff;
        }

        var availability = m.availability;
        playButton?.SetActive(availability == Item.Availability.Available);
        lockGO?.SetActive(availability == Item.Availability.Closed);
        if (priceNote is not null)
        {
            priceNote.gameObject.SetActive(availability != Item.Availability.Available);
            priceNote.text = availability == Item.Availability.Coins
                ? "<sprite index=0> " + m.price + "  ·  buy it from its card on the menu"
                : "Finish " + (Opener(m)?.name ?? "the map before") + " to open it";
        }
    }

    /// <summary>The map whose completion opens a closed one: the one before it, or before a sold one in between.</summary>
    private static Map? Opener(Map m)
    {
        if (m.manager?.maps is not { } all || m.index < 1 || m.index >= all.Count)
        {
            return null;
        }

        var before = all[m.index - 1];
        return before.availability == Item.Availability.Coins && m.index >= 2 ? all[m.index - 2] : before;
    }

    /// <summary>The map after the shown one; nothing past the last.</summary>
    public void NextMap() => Turn(1);

    /// <summary>The map before the shown one; nothing before the first.</summary>
    public void PrevMap() => Turn(-1);

    /// <summary>Plays the shown map, restoring its saved level if it has one.</summary>
    public void Play()
    {
        if (map is null || MapsManager.Instance is not { } maps)
        {
            return;
        }

        SaveManager.Ensure().loading = true;
        maps.LoadScene(map);
    }

    protected override void OnEnable()
    {
        _onBuy ??= UpdateLevel;
        ProductsManager.OnBuyItem.AddListener(_onBuy);
    }

    protected override void OnDisable()
    {
        if (_onBuy is not null)
        {
            ProductsManager.OnBuyItem.RemoveListener(_onBuy);
        }
    }

    private void UpdateLevel(string id)
    {
        if (map is { IsDestroyed: false } m && string.Equals(id, m.id, StringComparison.Ordinal))
        {
            SetMap(m);
        }
    }

    private void Turn(int by)
    {
        if (map is null || map.manager is not { } maps)
        {
            return;
        }

        // keys reach here on either end too: past them nothing turns
        var to = map.index + by;
        if (to < 0 || to >= maps.maps.Count)
        {
            return;
        }

        StopRoutine(setMapRoutine);
        setMapRoutine = StartRoutine(TurnTo(maps.maps[to]));
    }

    private IEnumerator TurnTo(Map next)
    {
        // the page is the new one at once, so quick presses walk on from it
        map = next;
        panelFade?.Close();
        yield return Wait.Seconds(PageTurn);
        SetMap(next);
        panelFade?.Open();
    }

    private void FillPrizes(Map m)
    {
        if (prizesList is null)
        {
            return;
        }

        for (var i = prizesList.ChildCount - 1; i >= 0; i--)
        {
            var child = prizesList.GetChild(i).gameObject;
            child.SetActive(false);
            GameObject.Destroy(child);
        }

        var tiles = PrizeTiles.For(m, adByFlag: true);
        foreach (var tile in tiles)
        {
            if (prizeTemplate?.Invoke(prizesList) is not { } prize)
            {
                break;
            }

            if (tile.IsCoin)
            {
                prize.SetGold(tile.Count, tile.Availability);
            }
            else
            {
                prize.SetItem(tile.Item);
            }
        }

        noPrizes?.SetActive(tiles.Count == 0);
    }
}
