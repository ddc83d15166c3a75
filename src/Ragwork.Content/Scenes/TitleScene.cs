using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Content.Scenes;

/// <summary>
/// The first scene of the game: the name over a small lit tableau, Play (into the tutorial, the
/// first map), buttons into the demonstration scenes, and the settings and quit. The main menu
/// replaces the scene buttons once maps and saving exist.
/// </summary>
public sealed class TitleScene : ISceneDefinition
{
    /// <summary>The first map, where Play leads.</summary>
    public const string TutorialScene = "1_Tutorial_Korvale_LavaScene";
    public const string WorkshopScene = "workshop";
    public const string HarbourScene = "harbour";

    private const float CardWidth = 560f;
    private const float RowHeight = 68f;
    private const float PlayHeight = 108f;
    private const float Gap = 16f;

    // padding, Play, four scenes and the settings row, with the gaps between
    private const float CardHeight = 72f + PlayHeight + (4f * RowHeight) + (4f * Gap);

    public string Name => "title";

    public void Build(Scene scene)
    {
        BuildTableau();
        BuildMenu();
    }

    private static void BuildTableau()
    {
        Looks.Ground(40, 10);

        // a loose heap of toy blocks that settles as the title appears
        var block = MeshFactory.Box(new Vector3(0.6f));
        Color[] colours = [Palette.Mustard, Palette.Teal, Palette.Red, Palette.Sage, Palette.Blue, Palette.Cream];
        for (var i = 0; i < 9; i++)
        {
            var go = new GameObject("Block" + i);
            var row = i < 4 ? 0 : i < 7 ? 1 : 2;
            var x = (row == 0 ? i - 1.5f : row == 1 ? i - 5f : i - 7.5f) * 0.68f;
            go.transform.Position = new Vector3(2.6f + x, 0.3f + (row * 0.62f), 6f);
            go.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.21f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f);
            go.AddComponent<Rigidbody>().mass = 1.5f;
            Looks.Show(go, block, Looks.Solid(colours[i % colours.Length], 0.3f, "Block"));
        }

        var ball = new GameObject("Ball");
        ball.transform.Position = new Vector3(-1.2f, 0.45f, 5.2f);
        ball.AddComponent<SphereCollider>().radius = 0.45f;
        ball.AddComponent<Rigidbody>().mass = 2f;
        Looks.Show(ball, MeshFactory.Sphere(0.45f), Looks.Solid(Palette.Teal, 0.6f, "Ball"));

        var post = new GameObject("LampPost");
        post.transform.Position = new Vector3(-3f, 0.7f, 7.5f);
        Looks.Show(post, MeshFactory.Cylinder(1.4f, 0.08f), Looks.Solid(Palette.Slate, 0.3f, "Post"));
        var lamp = new GameObject("Lamp");
        lamp.transform.Position = new Vector3(-3f, 1.6f, 7.5f);
        Looks.Show(lamp, MeshFactory.Sphere(0.3f), Looks.Glowing(Palette.LampShell, Palette.LampGlow, "Lamp")).castShadows = false;

        var chimney = new GameObject("Chimney");
        chimney.transform.Position = new Vector3(5.5f, 0.4f, 9f);
        Looks.Show(chimney, MeshFactory.Cylinder(0.8f, 0.3f), Looks.Solid(Palette.Wood, 0.1f, "Chimney"));
        var smoke = new GameObject("Smoke");
        smoke.transform.Position = new Vector3(5.5f, 0.85f, 9f);
        ParticlePresets.Smoke(smoke.AddComponent<ParticleEmitter>());

        var view = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        view.transform.Position = new Vector3(0, 2.2f, -1.5f);
        view.transform.EulerAngles = new Vector3(12f, 0f, 0f);
        var camera = view.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 150f;

        Daylight.Apply(new Vector3(48, -35, 0), 1.2f, fogStart: 10f, fogEnd: 60f, shadowDistance: 18f, ambient: 0.7f);
    }

    private static void BuildMenu()
    {
        var canvas = DefaultControls.CreateCanvas("Menu");
        var title = DefaultControls.CreateText("Title", canvas.transform, "Ragwork", 168, DefaultControls.Hex(0x2E3A55), TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        Place(title.rectTransform, new Vector2(0, 1), new Vector2(120, -110), new Vector2(1100, 200));
        var tagline = DefaultControls.CreateText("Tagline", canvas.transform, "a soft, wobbly puzzle adventure", 46, DefaultControls.Hex(0x55617A), TextAnchor.MiddleLeft);
        Place(tagline.rectTransform, new Vector2(0, 1), new Vector2(128, -300), new Vector2(1100, 70));

        var card = DefaultControls.CreateImage("Buttons", canvas.transform, new Vector2(CardWidth, CardHeight), DefaultControls.Hex(0xFFFFFF, 0.72f), 28);
        Place(card.rectTransform, new Vector2(0, 0), new Vector2(120, 80), new Vector2(CardWidth, CardHeight), new Vector2(0, 0));
        var group = card.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(36, 36, 36, 36);
        group.spacing = Gap;
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandWidth = true;
        group.childForceExpandHeight = false;
        var fade = card.gameObject.AddComponent<Fade>();
        fade.openOnStart = true;
        fade.delayToActive = 0.3f;
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.92f, 0.92f);

        // the game itself first and largest; the demonstration scenes under it
        AddSceneButton(card.transform, "Play", TutorialScene, DefaultControls.Hex(0x3F9E96), PlayHeight, 56);

        // until the maps can be chosen, the later levels straight from the title
        var levels = Row(card.transform, "Levels");
        AddSceneButton(levels, "Workshop", WorkshopScene, DefaultControls.Hex(0x2F7F78), fontSize: 36);
        AddSceneButton(levels, "Harbour", HarbourScene, DefaultControls.Hex(0x2F7F78), fontSize: 36);
        var free = Row(card.transform, "Free");
        AddSceneButton(free, "Playground", "playground", DefaultControls.Hex(0xD8573F), fontSize: 36);
        AddSceneButton(free, "Sandbox", "sandbox", DefaultControls.Hex(0x3D7BF2), fontSize: 36);
        var demos = Row(card.transform, "Demos");
        AddSceneButton(demos, "Interface", "ui", DefaultControls.Hex(0x66718A), fontSize: 36);
        AddSceneButton(demos, "Controls", "controls", DefaultControls.Hex(0xE6A23C), fontSize: 36);

        // settings and quitting, quieter than the ways into the game
        var row = Row(card.transform, "Row");
        var settings = DefaultControls.CreateButton("Settings", row, "Settings", new Vector2(211, 80), DefaultControls.Hex(0xECE6DC), DefaultControls.Hex(0x2E3A55), 36);
        settings.onClick.AddListener(() => PauseMenu.Ensure().OpenSettings());
        var quit = DefaultControls.CreateButton("Quit", row, "Quit", new Vector2(211, 80), DefaultControls.Hex(0x2E3A55), Color.White, 36);
        quit.onClick.AddListener(() => PauseMenu.Ensure().AskQuit());
    }

    private static Transform Row(Transform card, string name)
    {
        var row = DefaultControls.CreateRect(name, card, new Vector2(440, 80));
        Height(row.gameObject, RowHeight);
        var across = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        across.spacing = 18;
        across.childControlWidth = true;
        across.childControlHeight = true;
        across.childForceExpandWidth = true;
        across.childForceExpandHeight = true;
        return row.transform;
    }

    private static Button AddSceneButton(Transform parent, string label, string scene, Color colour, float height = RowHeight, int fontSize = 40)
    {
        var b = DefaultControls.CreateButton(label, parent, label, new Vector2(440, height), colour, Color.White, fontSize);
        Height(b.gameObject, height);
        b.onClick.AddListener(() =>
        {
            if (GameLoop.Current.Scenes.Exists(scene))
            {
                GameLoop.Current.Scenes.LoadScene(scene);
            }
            else
            {
                Log.Warning($"[Title] no scene '{scene}' in this build");
            }
        });
        return b;
    }

    private static void Height(GameObject go, float height)
    {
        var e = go.AddComponent<LayoutElement>();
        e.minHeight = height;
        e.preferredHeight = height;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0, 1);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }
}
