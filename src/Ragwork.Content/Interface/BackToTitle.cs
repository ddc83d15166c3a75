using Ragwork.Engine;
using Ragwork.Engine.Input;

namespace Ragwork.Content.Interface;

/// <summary>
/// Escape (the "Back" control) leaves a demonstration scene for the title scene; not while the
/// interface holds the keyboard (there Escape closes the debug console).
/// </summary>
public sealed class BackToTitle : Behaviour
{
    public const string Control = Ragwork.Input.ControlNames.Back;

    private static BackToTitle? _instance;

    /// <summary>Adds the one instance for the run.</summary>
    public static void Ensure()
    {
        if (!Singleton.IsLive(_instance))
        {
            new GameObject("BackToTitle").AddComponent<BackToTitle>();
        }
    }

    protected override void Awake() => Singleton.Claim(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    protected override void Update()
    {
        var scenes = GameLoop.Current.Scenes;
        if (VirtualInput.GetButtonDown(Control) && !VirtualInput.KeyboardCaptured && scenes.ActiveScene.BuildIndex != 0 && scenes.SceneCount > 0)
        {
            scenes.LoadScene(0);
        }
    }
}
