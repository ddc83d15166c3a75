using System.Collections;
using Ragwork.Engine;
using Ragwork.Engine.Storage;

namespace Ragwork.Meta;

/// <summary>What a press on a map's button did.</summary>
public enum MapChoice
{
    /// <summary>The map is open: its level loads.</summary>
    Loaded,

    /// <summary>The map is sold: the confirmation panel asks first; nothing is spent yet.</summary>
    AskedToBuy,

    /// <summary>The map is closed: nothing happens.</summary>
    Locked,
}

/// <summary>
/// The ordered catalogue of maps, one per application and kept across scene loads; its maps are
/// the children of its object, in catalogue order. It loads the levels (behind the loading
/// screen, after a short delay in which a newer request replaces an older one) and knows which
/// map is being played.
/// </summary>
public sealed class MapsManager : Behaviour
{
    private static MapsManager? _instance;

    private readonly List<Map> _maps = [];
    private bool _mapsInited;

    static MapsManager() => StaticState.Register(() => _instance = null, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>The one live maps manager, or null.</summary>
    public static MapsManager? Instance
    {
        get => _instance is { IsDestroyed: false } m ? m : null;
        set => _instance = value;
    }

    /// <summary>The map being played or last loaded.</summary>
    public Map? currentMap;

    /// <summary>The running scene load (at most one).</summary>
    public Routine? loadSceneRoutine;

    /// <summary>Seconds the loading screen shows before the scene load starts.</summary>
    public float loadingDelay = 0.5f;

    /// <summary>The catalogue: the children that carry a map, in order, built on first use.</summary>
    public IReadOnlyList<Map> maps
    {
        get
        {
            if (!_mapsInited)
            {
                _mapsInited = true;
                foreach (var child in transform.Children)
                {
                    if (child.GetComponent<Map>() is { } map)
                    {
                        map.index = _maps.Count;
                        _maps.Add(map);
                    }
                }
            }

            return _maps;
        }
    }

    /// <summary>The first open map after the current one (the first map when there is no current one), or null.</summary>
    public Map? nextMap
    {
        get
        {
            var all = maps;
            var from = Math.Max(0, IndexOf(currentMap));
            for (var i = from + 1; i < all.Count; i++)
            {
                if (all[i].availability == Item.Availability.Available)
                {
                    return all[i];
                }
            }

            return null;
        }
    }

    /// <summary>
    /// The map continuing resumes: the one "saved_map" names, the first when it names none. A
    /// name no map has (an old or damaged store) is logged and gives the first map too.
    /// </summary>
    public Map? mapToContinue
    {
        get
        {
            var all = maps;
            if (all.Count == 0)
            {
                return null;
            }

            var saved = Preferences.Secure.GetString(SaveManager.SavedMapKey);
            if (saved.Length == 0)
            {
                return all[0];
            }

            if (Find(saved) is { } map)
            {
                return map;
            }

            Log.Error($"[MapsManager] the saved map \"{saved}\" is not in the catalogue; the first map is shown instead");
            return all[0];
        }
    }

    /// <summary>The current map while its own level is the scene playing; null in any other scene (the title, the playground).</summary>
    public Map? playingMap =>
        currentMap is { } map && GameLoop.HasCurrent && string.Equals(GameLoop.Current.Scenes.ActiveScene.Name, map.scene, StringComparison.Ordinal) ? map : null;

    /// <summary>Whether the map is the catalogue's first, which is never saved.</summary>
    public bool IsFirst(Map? map) => map is not null && maps.Count > 0 && ReferenceEquals(maps[0], map);

    /// <summary>The first map with the id (exact), or null with an error line.</summary>
    public Map? GetMapByID(string? id)
    {
        if (Find(id) is { } map)
        {
            return map;
        }

        Log.Error("[MapsManager] Map with id " + id + " not found!");
        return null;
    }

    /// <summary>The map whose level the scene is, or null.</summary>
    public Map? MapOfScene(string? scene)
    {
        foreach (var map in maps)
        {
            if (string.Equals(map.scene, scene, StringComparison.Ordinal))
            {
                return map;
            }
        }

        return null;
    }

    /// <summary>
    /// A scene is starting: when it is a map's level that map becomes the current one, however
    /// the scene was reached (a level started on its own included). Other scenes leave it as it is.
    /// </summary>
    public void TakeMapOfScene(string? scene)
    {
        if (MapOfScene(scene) is { } map)
        {
            currentMap = map;
        }
    }

    /// <summary>Makes the map the current one and loads its level behind the loading screen.</summary>
    public void LoadScene(Map? map)
    {
        if (map is null)
        {
            Log.Error("[MapsManager] no map to load");
            return;
        }

        currentMap = map;
        var scene = map.scene;
        StartLoad(scenes => scenes.LoadScene(scene));
    }

    /// <summary>The next open map, or the title after the last one.</summary>
    public void NextLevel()
    {
        if (nextMap is { } next)
        {
            LoadScene(next);
        }
        else
        {
            ToTitle();
        }
    }

    /// <summary>Back to the menu scene (build index 0).</summary>
    public void ToTitle() => StartLoad(scenes => scenes.LoadScene(0));

    /// <summary>The current map's level again.</summary>
    public void Restart()
    {
        if (currentMap is null)
        {
            Log.Warning("[MapsManager] no current map to restart");
            return;
        }

        LoadScene(currentMap);
    }

    /// <summary>
    /// The menu's Play: the map to continue, restoring its saved level when "saved_map" names one
    /// (a name no map has starts the first map fresh, with a log line).
    /// </summary>
    public void Continue()
    {
        if (mapToContinue is not { } map)
        {
            Log.Error("[MapsManager] there are no maps to play");
            return;
        }

        var saved = Preferences.Secure.GetString(SaveManager.SavedMapKey);
        if (saved.Length > 0 && string.Equals(saved, map.id, StringComparison.Ordinal))
        {
            SaveManager.Ensure().loading = true;
        }

        LoadScene(map);
    }

    /// <summary>
    /// A press on a map's button: an open map loads; a sold one opens the confirmation panel
    /// (the coins go only on its Confirm); a closed one does nothing.
    /// </summary>
    public MapChoice Choose(Map map, Component? button = null)
    {
        ArgumentNullException.ThrowIfNull(map);
        switch (map.availability)
        {
            case Item.Availability.Available:
                LoadScene(map);
                return MapChoice.Loaded;
            case Item.Availability.Coins:
                BuyConfirmation.Open(map, button);
                return MapChoice.AskedToBuy;
            default:
                return MapChoice.Locked;
        }
    }

    protected override void Awake() => Singleton.Claim(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private int IndexOf(Map? map)
    {
        var all = maps;
        for (var i = 0; i < all.Count; i++)
        {
            if (ReferenceEquals(all[i], map))
            {
                return i;
            }
        }

        return -1;
    }

    private Map? Find(string? id)
    {
        foreach (var map in maps)
        {
            if (string.Equals(map.id, id, StringComparison.Ordinal))
            {
                return map;
            }
        }

        return null;
    }

    // a newer request during the wait replaces the older, so only the last one asked for loads
    private void StartLoad(Action<SceneManager> load)
    {
        StopRoutine(loadSceneRoutine);
        loadSceneRoutine = StartRoutine(LoadRoutine(load));
    }

    private IEnumerator LoadRoutine(Action<SceneManager> load)
    {
        Loading.Open();
        yield return Wait.Seconds(loadingDelay);
        load(GameLoop.Current.Scenes);
    }
}
