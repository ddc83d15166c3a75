using Ragwork.Audio;
using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Audio;
using Ragwork.Content.Character;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Input;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Storage;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Content.Tests.Audio;

/// <summary>
/// The real character on a plain ground with a camera and the scene's sounds, run headless one
/// physics step per frame; every sound the mixer starts is kept with its frame.
/// </summary>
public sealed class FootstepSoundTests : IDisposable
{
    private readonly GameLoop _loop;
    private readonly List<AudioPlayRecord> _plays = [];
    private long _seen;

    public FootstepSoundTests()
    {
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        _loop = new GameLoop();
        AudioMixer.Main.Reset();

        var ground = new GameObject("Ground");
        ground.transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
        Character = CharacterTemplate.Create(Vector3.Zero, Quaternion.Identity);
        CameraRig.Create(new Vector3(0, 1, 0), 0f, 15f);

        // after the character, as a scene may add it: the feet wait for it
        SceneAudio.Add();
    }

    private GameObject Character { get; }

    public void Dispose()
    {
        _loop.Dispose();
        AudioMixer.Main.Reset();
        Preferences.ResetDefaults();
    }

    private void Run(float seconds)
    {
        var mixer = AudioMixer.Main;
        for (var i = 0; i < MathF.Round(seconds / Time.FixedDeltaTime); i++)
        {
            _loop.RunFrame(Time.FixedDeltaTime);
            var fresh = (int)(mixer.TotalPlays - _seen);
            _seen = mixer.TotalPlays;
            _plays.AddRange(mixer.RecentPlays.Skip(mixer.RecentPlays.Count - fresh));
        }
    }

    private List<AudioPlayRecord> Steps(string foot, long fromFrame = 0) =>
        [.. _plays.Where(p => p.Source == foot && p.Frame >= fromFrame)];

    private void AssertFootsteps()
    {
        Assert.All(_plays, p => Assert.Contains(p.Clip, SoundBank.Footsteps));
        foreach (var foot in new[] { "foot.L", "foot.R" })
        {
            var steps = Steps(foot);
            for (var i = 1; i < steps.Count; i++)
            {
                var apart = (steps[i].Frame - steps[i - 1].Frame) * Time.FixedDeltaTime;
                // the game clock adds up steps in floating point: fifteen steps may read a hair over 0.3 s
                Assert.True(apart > FootCollisionAudioSensor.MinInterval - 0.001f, $"{foot} sounded twice {apart:F2} s apart");
            }
        }
    }

    [Fact]
    public void Standing_is_quiet_and_a_walk_that_comes_to_a_stop_sets_both_feet_down_audibly()
    {
        Run(3f);
        Assert.Empty(_plays);
        foreach (var name in new[] { "foot.L", "foot.R" })
        {
            var foot = GameObject.Find(name)!;
            Assert.Single(foot.GetComponents<FootCollisionAudioSensor>());
            Assert.Same(AudioMixer.Main.FindGroup(AudioMixer.SfxGroup), foot.GetComponent<AudioSource>()!.outputAudioMixerGroup);
        }

        var start = Character.transform.Position;
        var walk = Time.FrameCount;
        VirtualInput.SetAxis("Vertical", 1f);
        Run(3f);
        Assert.True(Character.transform.Position.Z - start.Z > 4f, "it did not walk");
        var stop = Time.FrameCount;
        VirtualInput.SetAxis("Vertical", 0f);
        Run(2f);

        // both feet were heard on the way, and coming to a stop sets at least one down audibly
        Assert.NotEmpty(Steps("foot.L", walk));
        Assert.NotEmpty(Steps("foot.R", walk));
        Assert.NotEmpty(Steps("foot.L", stop).Concat(Steps("foot.R", stop)));
        AssertFootsteps();
    }

    [Fact]
    public void Walking_plays_footsteps_from_both_feet_while_under_way()
    {
        Run(3f);
        var from = Time.FrameCount + 25;
        VirtualInput.SetAxis("Vertical", 1f);
        Run(4f);

        Assert.True(Steps("foot.L", from).Count >= 3, $"{Steps("foot.L", from).Count} left steps");
        Assert.True(Steps("foot.R", from).Count >= 3, $"{Steps("foot.R", from).Count} right steps");
        AssertFootsteps();
    }
}
