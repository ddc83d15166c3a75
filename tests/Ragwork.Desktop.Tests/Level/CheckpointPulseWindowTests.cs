using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.Level;
using static Ragwork.Desktop.Tests.Rendering.RenderKit;

namespace Ragwork.Desktop.Tests.Level;

/// <summary>The tutorial drawn in the window: a checkpoint's marker glows brighter and dimmer over time.</summary>
[Collection("window")]
public class CheckpointPulseWindowTests(WindowFixture window)
{
    [Fact]
    public void A_checkpoint_marker_in_the_tutorial_pulses_between_dim_and_bright()
    {
        using var loop = window.NewLoop();
        SceneCatalog.RegisterAll(loop.Scenes);
        loop.Scenes.LoadSceneNow(TutorialScene.SceneName);
        Frames(window, 2);

        // the first marker on the way, shown as its quest would, seen from above by a camera drawn over the level's
        var level = LevelController.Instance!;
        var marker = level.quests[3].checkpoints[0];
        marker.gameObject.SetActive(true);
        var at = marker.transform.Position + new Vector3(0.35f, 0.04f, 0f);
        var cam = Camera(new Vector3(0f, 2.6f, 4.6f), marker.transform.Position, CameraClearFlags.Skybox);
        cam.depth = 5f;

        // the pulse ping-pongs over two seconds of game time: sample it over three
        var luma = new List<float>();
        for (var i = 0; i < 18; i++)
        {
            luma.Add(Luma(Mean(Frames(window, 10), OnScreen(cam, at), 3)));
        }

        var low = luma.Min();
        var high = luma.Max();
        Assert.True(high - low > 35f, $"marker brightness {string.Join(", ", luma.Select(l => l.ToString("F0")))}");

        // it rises and falls again, rather than only fading in once
        var top = luma.IndexOf(high);
        Assert.True(luma.Skip(top).Min() < high - 25f || luma.Take(top).Min() < high - 25f, $"no swing around the peak: {string.Join(", ", luma.Select(l => l.ToString("F0")))}");
        var rises = luma.Zip(luma.Skip(1)).Count(p => p.Second > p.First + 3f);
        var falls = luma.Zip(luma.Skip(1)).Count(p => p.Second < p.First - 3f);
        Assert.True(rises >= 2 && falls >= 2, $"rises {rises}, falls {falls}: {string.Join(", ", luma.Select(l => l.ToString("F0")))}");
    }
}
