using System.Numerics;
using Ragwork.Audio;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Game.Tests.UI;

/// <summary>
/// A loop with a level interface built the way a scene builds one (inactive until every part is
/// given): the control layer, the title line 100 px up, the black, three bars on markers, a hold
/// and a free icon per hand, the help panel and the win panel; an audio controller with a hint
/// chime on the game's mixer, and the sounds the mixer logged.
/// </summary>
public abstract class InterfaceFixture : PanelFixture
{
    public const float Frame = 1f / 60f;

    protected static readonly AudioClip Chime = AudioClip.Create("hint_chime", new float[441]);

    protected InterfaceFixture()
    {
        AudioMixer.Main.Reset();
        var audio = new GameObject("Audio");
        audio.SetActive(false);
        var controller = audio.AddComponent<AudioController>();
        controller.hint = Chime;
        controller.sfxAudioMixer = AudioMixer.Main;
        audio.SetActive(true);

        var go = new GameObject("Interface");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(Canvas, false);
        Ui = go.AddComponent<Interface>();

        Ui.playerUI = Child(go, "PlayerUI").AddComponent<CanvasGroup>();
        var title = Child(go, "TaskTitle");
        TitleRect = title.GetComponent<RectTransform>()!;
        TitleRect.anchoredPosition = new Vector2(0, 100);
        Ui.taskTitleRectTransform = TitleRect;
        Ui.taskTitleCanvasGroup = title.AddComponent<CanvasGroup>();
        var label = Child(title, "Text");
        Ui.taskTitleText = label.AddComponent<Text>();
        Ui.blackFade = Child(go, "Black").AddComponent<CanvasGroup>();
        Ui.blackFade.alpha = 0f;
        Ui.leftHandBar = MakeBar(go, "LeftBar");
        Ui.rightHandBar = MakeBar(go, "RightBar");
        Ui.handsBar = MakeBar(go, "HandsBar");
        Ui.leftHandImages = [Child(go, "LeftOpen")];
        Ui.leftHoldImages = [Child(go, "LeftHold")];
        Ui.rightHandImages = [Child(go, "RightOpen")];
        Ui.rightHoldImages = [Child(go, "RightHold")];
        Help = Panel("Help", setup: f => f.time = 0.05f);
        Ui.helpButtonFade = Help;
        go.SetActive(true);
    }

    protected Interface Ui { get; }

    protected RectTransform TitleRect { get; }

    protected Fade Help { get; }

    protected CanvasGroup TitleGroup => Ui.taskTitleCanvasGroup!;

    protected Text TitleText => Ui.taskTitleText!;

    protected float Black => Ui.blackFade!.alpha;

    /// <summary>How many hint chimes the mixer started since the test began.</summary>
    protected static int Chimes => AudioMixer.Main.RecentPlays.Count(p => p.Clip == Chime.name);

    protected static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 40);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static Bar MakeBar(GameObject parent, string name)
    {
        var go = Child(parent, name);
        var bar = go.AddComponent<Bar>();
        bar.cheker = Child(go, "Marker").GetComponent<RectTransform>();
        bar.multipier = 100f;
        return bar;
    }

    protected void Seconds(float s) => Frames((int)MathF.Round(s / Frame));
}
