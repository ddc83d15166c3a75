using Ragwork.Engine;

namespace Ragwork.Meta;

/// <summary>Collects and restores the level's respawnable objects; the stored document comes with the maps.</summary>
public sealed class SaveManager : Behaviour
{
    public static SaveManager? Instance;

    public readonly CallbackList<SaveFile> OnSave = new();
    public readonly CallbackList<SaveObject> OnLoad = new();
    public bool loading;
    public SaveFile? saveFile;

    public void Clear()
    {
    }

    public void Save()
    {
    }

    public void LoadLevel()
    {
    }
}
