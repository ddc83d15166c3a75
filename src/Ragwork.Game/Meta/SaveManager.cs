using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Meta;

/// <summary>
/// Collects and restores the level's respawnable objects. One per application: the first one
/// survives scene changes, a later copy destroys itself. The level saved last is one document
/// under "save" in the encrypted store, with the id of its map under "saved_map".
/// </summary>
public sealed class SaveManager : Behaviour
{
    /// <summary>Key of the stored document ("" when there is none).</summary>
    public const string SaveKey = "save";

    /// <summary>Key of the id of the map the stored document belongs to.</summary>
    public const string SavedMapKey = "saved_map";

    private const string LogPrefix = "[SaveManager] ";

    private static SaveManager? _instance;
    private GameLoop? _loop;
    private Action<Scene>? _onSceneUnloaded;

    static SaveManager() => StaticState.Register(() => _instance = null, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>The one live save manager, or null (none made yet, or it is gone).</summary>
    public static SaveManager? Instance
    {
        get => _instance is { IsDestroyed: false } m ? m : null;
        set => _instance = value;
    }

    /// <summary>Each bound respawnable adds its record to the file being written.</summary>
    public readonly CallbackList<SaveFile> OnSave = new();

    /// <summary>Every bound respawnable sees every record that is loaded.</summary>
    public readonly CallbackList<SaveObject> OnLoad = new();

    /// <summary>Set by whoever starts a level to continue it; the level clears it once restored.</summary>
    public bool loading;

    public SaveFile saveFile = new();

    /// <summary>The live manager, made (kept across scene loads) when there is none yet.</summary>
    public static SaveManager Ensure() => Instance ?? new GameObject("SaveManager").AddComponent<SaveManager>();

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance, this))
        {
            return;
        }

        _loop = GameLoop.Current;
        Clear();
    }

    // a level left for another scene takes its registrations along, whichever way it was left
    // (the menu clears them too, but the next level or a restart goes straight to a level)
    protected override void OnEnable()
    {
        if (_instance != this || _loop is null)
        {
            return;
        }

        _onSceneUnloaded ??= _ => Clear();
        _loop.Scenes.SceneUnloaded += _onSceneUnloaded;
    }

    protected override void OnDisable()
    {
        if (_onSceneUnloaded is not null)
        {
            _loop?.Scenes.SceneUnloaded -= _onSceneUnloaded;
        }
    }

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    /// <summary>Drops every registration of the previous level and starts an empty document; the stored save is untouched.</summary>
    public void Clear()
    {
        OnSave.RemoveAllListeners();
        OnLoad.RemoveAllListeners();
        saveFile = new SaveFile();
    }

    /// <summary>Writes the current level; see <see cref="Save(Vector3, Vector3)"/>. The player's place is where it stands and looks now.</summary>
    public void Save()
    {
        var player = Player.instance is { IsDestroyed: false } p ? p : null;
        var camera = player?.cameraController ?? CameraController.Instance;
        var view = camera is { IsDestroyed: false } ? camera.targetRotation : Vector3.Zero;
        Save(player?.transform.Position ?? Vector3.Zero, view);
    }

    /// <summary>
    /// Writes the current level with the player recorded at a given place and view: where a spawn
    /// is about to put it. Nothing is written while a level is being restored, on the first map,
    /// without a current map (the save would belong to no map), or once the level is complete (its
    /// save has been discarded and "saved_map" moved on). The document and the map it belongs to
    /// go to the store in one commit.
    /// </summary>
    public void Save(Vector3 playerPosition, Vector3 playerRotation)
    {
        if (loading)
        {
            return;
        }

        var maps = MapsManager.Instance;
        var map = maps?.currentMap;
        if (map is null || map.IsDestroyed || maps!.IsFirst(map))
        {
            return;
        }

        var level = LevelController.Instance;
        if (level is { completed: true })
        {
            return;
        }

        Log.Message("save");
        saveFile.Clear();
        OnSave.Invoke(saveFile);
        saveFile.playerPosition = playerPosition;
        saveFile.playerRotation = playerRotation;
        saveFile.completedQuests = level?.currentStep ?? 0;
        if (SaveDocument.Write(saveFile) is not { } document)
        {
            return;
        }

        var id = map.id;
        var store = Preferences.Secure;
        PreferenceCommit.Run(store, () =>
        {
            store.SetString(SaveKey, document);
            store.SetString(SavedMapKey, id);
        });
    }

    /// <summary>
    /// Reads and applies the stored document of the current map: every record goes to every bound
    /// object and the player is placed where the save was made. Nothing is read on the first map,
    /// for another map's save or an empty one. A document that cannot be read, or whose completed
    /// quests are not a step of this level, is logged in one line and the level starts fresh
    /// (<see cref="saveFile"/> empty); nothing of it is applied.
    /// </summary>
    public void LoadLevel()
    {
        var maps = MapsManager.Instance;
        var map = maps?.currentMap;
        if (map is null || map.IsDestroyed || maps!.IsFirst(map))
        {
            return;
        }

        var store = Preferences.Secure;
        var text = store.GetString(SaveKey);
        if (map.id != store.GetString(SavedMapKey) || text.Length == 0)
        {
            return;
        }

        var level = LevelController.Instance;
        if (!SaveDocument.TryRead(text, out var read, out var problem))
        {
            Fresh("the stored save of " + map.id + " cannot be read: " + problem);
            return;
        }

        if (level is not null && (read.completedQuests < 0 || read.completedQuests >= level.quests.Length))
        {
            Fresh($"the stored save of {map.id} has {read.completedQuests} completed quests, and the level has {level.quests.Length}");
            return;
        }

        saveFile = read;
        saveFile.LoadProcess();
        if (saveFile.playerPosition.Length() > 0f)
        {
            level?.SpawnPlayerAt(saveFile.playerPosition, saveFile.playerRotation);
        }
    }

    private void Fresh(string why)
    {
        Log.Warning(LogPrefix + why + "; the level starts fresh");
        saveFile = new SaveFile();
    }
}
