using System.Diagnostics;
using Ragwork.Content.Meta;
using Ragwork.Content.Scenes;
using Ragwork.Engine.Storage;
using Ragwork.Meta;
using Ragwork.Tests.Shared;

namespace Ragwork.Content.Tests.Meta;

/// <summary>A game killed while it keeps saving leaves a store it can read, the save and its map together.</summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"ragwork-kill-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    [Fact]
    public void Killed_at_any_moment_of_a_run_of_saves_the_store_holds_a_whole_save_of_the_map_it_names()
    {
        // each knock-out respawns the player, and each respawn saves the level: a save every few
        // hundredths of a second of real time, so the kills land before, between and during them
        var steps = Enumerable.Range(0, 1800).Select(i => $"{{\"at\":{0.5 + (i * 0.5):0.0},\"kill\":[0,300,0]}}");
        var script = Path.Combine(_root, "kills.json");
        Directory.CreateDirectory(_root);
        File.WriteAllText(script, $"{{\"steps\":[{string.Join(',', steps)}]}}");

        var delays = new[] { 1200, 1700, 2200, 2700, 3200, 3700 };
        var killed = 0;
        Parallel.For(0, delays.Length, i =>
        {
            var data = Path.Combine(_root, "d" + i);
            using var p = Process.Start(GameExecutable.Start(["sim", "--scene", TitleScene.WorkshopScene, "--seconds", "900", "--input", script, "--data", data]))!;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            Thread.Sleep(delays[i]);
            if (!p.HasExited)
            {
                p.Kill(true);
                Interlocked.Increment(ref killed);
            }

            p.WaitForExit();
        });

        Assert.Equal(delays.Length, killed);
        var saved = 0;
        for (var i = 0; i < delays.Length; i++)
        {
            var store = new EncryptedPreferenceStore(Path.Combine(_root, "d" + i));
            var save = store.GetString(SaveManager.SaveKey);
            if (save.Length == 0)
            {
                continue;
            }

            saved++;
            Assert.Equal(Catalogue.WorkshopId, store.GetString(SaveManager.SavedMapKey));
            Assert.True(SaveDocument.TryRead(save, out _, out var problem), $"run {i}: the stored save does not read: {problem}");
        }

        Assert.True(saved >= 2, $"only {saved} of {delays.Length} runs had saved before they were killed");
    }
}
