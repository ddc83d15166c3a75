using Ragwork.Engine;

namespace Ragwork.Meta;

/// <summary>
/// Collects and restores the level's respawnable objects. One per application: the first one
/// survives scene changes, a later copy destroys itself. The stored document comes with the maps.
/// </summary>
public sealed class SaveManager : Behaviour
{
    private static SaveManager? _instance;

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

        Clear();
    }

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    /// <summary>Drops every registration of the previous level and starts an empty document; the stored save is untouched.</summary>
    public void Clear()
    {
        OnSave.RemoveAllListeners();
        OnLoad.RemoveAllListeners();
        saveFile = new SaveFile();
    }

    /// <summary>
    /// Writes the current level. Nothing is written while a level is being restored, nor on the
    /// first map; until there is a catalogue of maps the tutorial is the first and only map, so
    /// every level stops at that guard.
    /// </summary>
    public void Save()
    {
        if (loading)
        {
            return;
        }
    }

    /// <summary>
    /// Reads and applies the stored document of the current map. The first map is never saved,
    /// and until there is a catalogue of maps every level is the first map: <see cref="saveFile"/>
    /// is left as it is.
    /// </summary>
    public void LoadLevel()
    {
    }
}
