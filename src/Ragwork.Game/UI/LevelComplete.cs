using System.Collections;
using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Meta;

namespace Ragwork.UI;

/// <summary>The win panel of a level: the map's prize tiles, restart, next level, back to the title.</summary>
public sealed class LevelComplete : Behaviour
{
    public Fade? fade;
    public Button? restartButton;
    public Button? nextButton;
    public Button? titleButton;

    /// <summary>The tile copied for each prize; without one the tiles are bare objects that still pay.</summary>
    public Prize? prizeTemplate;

    /// <summary>Where the tiles go; the panel itself when not set.</summary>
    public Transform? prizesList;

    /// <summary>The tiles laid out for this level, in the order they were made.</summary>
    public readonly List<Prize> prizes = [];

    private bool _wired;

    public bool isOpen => fade is { IsDestroyed: false, active: true };

    protected override void Start() => Wire();

    /// <summary>Shows the panel and fades it in.</summary>
    public void Open()
    {
        fade ??= GetComponent<Fade>();
        Wire();
        if (fade is not { IsDestroyed: false } f)
        {
            Log.Warning($"[LevelComplete] {name} has no fade to open");
            gameObject.SetActive(true);
            return;
        }

        if (f.gameObject == gameObject || gameObject.ActiveInHierarchy)
        {
            // the fade shows its own hidden panel
            f.Open();
            return;
        }

        // a fade below the panel wakes with it; its first frame hides it, so it opens after that
        gameObject.SetActive(true);
        StartRoutine(OpenNextFrame(f));
    }

    private static IEnumerator OpenNextFrame(Fade f)
    {
        yield return null;
        if (f is { IsDestroyed: false })
        {
            f.Open();
        }
    }

    /// <summary>Lays out the tiles of the current map as they stand when the level starts.</summary>
    public void CreatePrizes()
    {
        foreach (var old in prizes)
        {
            if (old is { IsDestroyed: false })
            {
                GameObject.Destroy(old.gameObject);
            }
        }

        prizes.Clear();
        if (MapsManager.Instance?.currentMap is not { } map)
        {
            return;
        }

        var parent = prizesList ?? transform;
        foreach (var tile in PrizeTiles.For(map, adByFlag: false))
        {
            var prize = NewTile(parent);
            prizes.Add(prize);
            if (tile.Item is { } item)
            {
                prize.SetItem(item);
            }
            else
            {
                prize.SetGold(tile.Count, tile.Availability);
            }
        }
    }

    /// <summary>
    /// Pays the tiles: items are granted, ad items become unlockable by a video (or pay their
    /// compensation when owned already), coins paid at completion are added; a coin for a video waits.
    /// </summary>
    public void GivePrizes()
    {
        foreach (var prize in prizes)
        {
            if (prize is not { IsDestroyed: false })
            {
                continue;
            }

            if (prize.item is { forAds: true } adItem)
            {
                if (adItem.owned)
                {
                    prize.AddMoney(adItem.moneyCompensation);
                }
                else
                {
                    prize.UnlockAds();
                    Preferences.Secure.SetInt(adItem.adsKey, 1);
                }
            }
            else if (prize.item is not null || prize.prizeAvalability == Item.Availability.Available)
            {
                prize.GiveItem();
            }
        }
    }

    private Prize NewTile(Transform parent)
    {
        if (prizeTemplate is { IsDestroyed: false } template)
        {
            var copy = GameObject.Instantiate(template.gameObject, parent);
            copy.SetActive(true);
            return copy.GetComponent<Prize>()!;
        }

        var go = new GameObject("Prize");
        go.transform.SetParent(parent, false);
        return go.AddComponent<Prize>();
    }

    // the buttons are given after the panel is made, so they are wired once it starts (or opens)
    private void Wire()
    {
        if (_wired)
        {
            return;
        }

        _wired = true;
        restartButton?.onClick.AddListener(() => Target()?.Restart());
        nextButton?.onClick.AddListener(() => Target()?.NextLevel());
        titleButton?.onClick.AddListener(() => Target()?.ToTitle());
    }

    private Interface? Target() => Interface.Instance is { IsDestroyed: false } ui ? ui : GetComponentInParent<Interface>();
}
