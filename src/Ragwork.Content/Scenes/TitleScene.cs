using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Interface.Menu;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Scenes;

/// <summary>
/// The first scene of the game, the menu: the name over a small lit tableau, Play (continuing the
/// saved map, or the first), the maps with their level panel, the coin balance, the purchase
/// panels, the demonstration scenes under Extras, and the settings and quit.
/// </summary>
public sealed class TitleScene : ISceneDefinition
{
    /// <summary>The menu scene's name.</summary>
    public const string SceneName = "menu";

    /// <summary>The first map.</summary>
    public const string TutorialScene = "1_Tutorial_Korvale_LavaScene";
    public const string WorkshopScene = "workshop";
    public const string HarbourScene = "harbour";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        BuildTableau();
        MenuLayout.Build();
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
}
