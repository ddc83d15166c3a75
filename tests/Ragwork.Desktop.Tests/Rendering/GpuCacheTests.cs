/*
 * Checks that a renderer drops its cached meshes and textures once the objects using them are
 * destroyed or the loop is replaced. The counts come from a SceneRenderer made here, which
 * outlives both loops and must be drawn by hand after each window frame.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Desktop.Rendering;
using Ragwork.Engine.Rendering;
using static Ragwork.Desktop.Tests.Rendering.RenderKit;

namespace Ragwork.Desktop.Tests.Rendering;

[Collection("window")]
public class GpuCacheTests(WindowFixture window)
{
    [Fact]
    public void Gpu_copies_are_freed_when_their_objects_go_away_and_when_the_loop_changes()
    {
        // a second renderer of our own, drawn by hand between the window's frames, so its counts are ours alone
        using var renderer = new SceneRenderer(window.Host);
        using (var loop = window.NewLoop())
        {
            new SandboxScene().Build(loop.Scenes.ActiveScene);
            window.Host.RunFrame();
            renderer.Draw();
            var meshes = renderer.CachedMeshCount;
            Assert.True(meshes >= 8, $"{meshes} meshes");
            Assert.Equal(1, renderer.CachedTextureCount);

            GameObject.Destroy(GameObject.Find("Ground"));
            // The copies need not go at once: 200 drawn frames leave time for a release that comes
            // some frames after the last use.
            for (var i = 0; i < 200; i++)
            {
                window.Host.RunFrame();
                renderer.Draw();
            }

            Assert.Equal(meshes - 1, renderer.CachedMeshCount);
            Assert.Equal(0, renderer.CachedTextureCount);
        }

        // This scene has a camera but no meshes, so anything still counted after its single draw
        // was left over from the first loop.
        using (window.NewLoop())
        {
            Camera(Vector3.Zero, Vector3.UnitZ);
            window.Host.RunFrame();
            renderer.Draw();
            Assert.Equal(0, renderer.CachedMeshCount);
        }
    }
}
