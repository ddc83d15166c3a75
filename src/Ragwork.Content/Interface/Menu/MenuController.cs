using System.Collections;
using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Meta;

namespace Ragwork.Content.Interface.Menu;

/// <summary>
/// Drives the menu scene: once the item catalogue is gathered it lays out a button per map,
/// takes the loading screen away and forgets the last level's registrations (the stored save
/// stays). Play continues the saved map, or starts the first one, and reads "Continue" when there
/// is a saved level to go back to.
/// </summary>
public sealed class MenuController : Behaviour
{
    public const string PlayText = "Play";
    public const string ContinueText = "Continue";

    /// <summary>Seconds after the application starts within which the menu takes the loading screen away at once.</summary>
    public const float EarlyClose = 5f;

    private static MenuController? _instance;

    static MenuController() => StaticState.Register(() => _instance = null, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>The menu of the current scene, or null outside it.</summary>
    public static MenuController? Instance
    {
        get => _instance is { IsDestroyed: false } m ? m : null;
        set => _instance = value;
    }

    /// <summary>Makes one map button under the parent.</summary>
    public Func<Transform, MapButton>? mapButtonPrefab;

    public Transform? mapsButtonsParent;

    public BuyComplete? buyComplete;
    public BuyConfirmation? buyConfirmation;
    public LevelPanel? levelPanel;

    public Button? playButton;
    public Text? playLabel;

    /// <summary>The keyboard and pad navigation of the menu itself (under its panels).</summary>
    public MenuFocus? focus;

    /// <summary>Where the map buttons go in the navigation: after this control.</summary>
    public Selectable? mapsAfter;

    /// <summary>The customisation screens' set-up, when the menu has them.</summary>
    public Action? customisation;

    public readonly List<MapButton> mapButtons = [];

    /// <summary>The opening has run: the map buttons are there and the loading screen is going.</summary>
    public bool opened { get; private set; }

    private Func<bool>? _menuExists;

    /// <summary>
    /// Whether Play continues a saved level: "saved_map" names a map of the catalogue and "save"
    /// holds its level. Otherwise Play starts that map (or the first) afresh and reads "Play".
    /// </summary>
    public static bool HasSave()
    {
        var saved = Preferences.Secure.GetString(SaveManager.SavedMapKey);
        if (saved.Length == 0 || Preferences.Secure.GetString(SaveManager.SaveKey).Length == 0 || MapsManager.Instance is not { } maps)
        {
            return false;
        }

        foreach (var m in maps.maps)
        {
            if (string.Equals(m.id, saved, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Continues the saved map, or starts the first one (also when the saved one is no map, with a log line).</summary>
    public void Play()
    {
        if (MapsManager.Instance is not { } maps)
        {
            Log.Error("[Menu] there is no maps manager to play from");
            return;
        }

        maps.Continue();
    }

    /// <summary>One button per map, in catalogue order.</summary>
    public void GenerateMapsButtons()
    {
        if (MapsManager.Instance is not { } maps || mapsButtonsParent is null || mapButtonPrefab is null)
        {
            Log.Warning("[Menu] no maps or no place for their buttons");
            return;
        }

        foreach (var old in mapButtons)
        {
            if (!old.IsDestroyed)
            {
                GameObject.Destroy(old.gameObject);
            }
        }

        mapButtons.Clear();
        foreach (var map in maps.maps)
        {
            var button = mapButtonPrefab(mapsButtonsParent);
            button.SetMap(map);
            mapButtons.Add(button);
        }

        if (focus is not null)
        {
            var at = mapsAfter is not null ? focus.items.IndexOf(mapsAfter) + 1 : focus.items.Count;
            focus.items.RemoveAll(s => s is null || s.IsDestroyed);
            focus.items.InsertRange(Math.Clamp(at, 0, focus.items.Count), mapButtons.Select(b => (Selectable)b.button!).Where(b => b is not null));
        }
    }

    /// <summary>The customisation screens' set-up; nothing while the menu has none.</summary>
    public void InitCustomisationItems() => customisation?.Invoke();

    /// <summary>Play's label for the state of the save.</summary>
    public void RefreshPlay()
    {
        if (playLabel is not null)
        {
            playLabel.text = HasSave() ? ContinueText : PlayText;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        buyComplete?.Init();
        buyConfirmation?.Init();

        // prize tiles shown while the menu is up are previews
        _menuExists = static () => Instance is not null;
        Prize.menuExists = _menuExists;
    }

    protected override void Start() => StartRoutine(Opening());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }

        if (ReferenceEquals(Prize.menuExists, _menuExists))
        {
            Prize.menuExists = null;
        }
    }

    private IEnumerator Opening()
    {
        // the buttons show what is owned, so the catalogue comes first
        while (ProductsManager.Instance is { isBuilt: false })
        {
            yield return null;
        }

        InitCustomisationItems();
        GenerateMapsButtons();
        RefreshPlay();
        focus?.ResetFocus();
        opened = true;
        if (Time.RealTimeSinceStartup < EarlyClose)
        {
            Loading.Close();
        }

        yield return Wait.Seconds(0.5f);
        Loading.Close();
        SaveManager.Instance?.Clear();
    }
}
