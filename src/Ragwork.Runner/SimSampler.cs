using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Input;

namespace Ragwork.Runner;

/// <summary>
/// Takes a run's samples every interval of play (game time, and real time while the game is
/// paused, so a paused game is sampled too): the tracked objects' world positions and states, the
/// player's state, rounded for the report, whether the game is paused, and in a level its quests
/// and interface (<see cref="SimLevelSampler"/>). The samples are kept, or, given a sink, handed to
/// it as they are taken and not kept.
/// </summary>
internal sealed class SimSampler
{
    private readonly IReadOnlyList<string> _track;
    private readonly float _interval;
    private readonly ISimSampleSink? _sink;
    private readonly List<SimSample>? _kept;
    private readonly SimLevelSampler _level;
    private readonly SimMechanisms _mechanisms = new();

    // a missing tracked object is warned about once a run, not once a sample
    private readonly HashSet<string> _warned = [];
    private double _next;

    public SimSampler(IReadOnlyList<string> track, float interval, ISimSampleSink? sink)
    {
        _track = track;
        _interval = interval;
        _sink = sink;
        _kept = sink is null ? [] : null;
        _level = new SimLevelSampler(track);
    }

    /// <summary>The samples kept; empty when they went to the sink.</summary>
    public IReadOnlyList<SimSample> Kept => _kept ?? [];

    /// <summary>Takes a sample now and sets the next one an interval later.</summary>
    public void Take()
    {
        var sample = Sample();
        if (_kept is not null)
        {
            _kept.Add(sample);
        }
        else
        {
            _sink!.Add(sample);
        }

        _next += _interval;
    }

    /// <summary>Takes a sample when the frame that just ran reached the next sample's time.</summary>
    public void TakeIfDue()
    {
        if (ScriptPlayer.PlayTime + 1e-6 >= _next)
        {
            Take();
        }
    }

    private static float[] Rounded(Vector3 p) => [MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4)];

    private static float[]? Rounded(Transform? t) => t is null || t.IsDestroyed ? null : Rounded(t.Position);

    private static SimPlayer? SamplePlayer()
    {
        var player = Player.instance;
        if (player is null || player.IsDestroyed)
        {
            return null;
        }

        var held = new List<string>();
        if (player.grabController is { IsDestroyed: false } grab)
        {
            foreach (var go in grab.grabbedObjects)
            {
                if (go is not null)
                {
                    held.Add(go.Name);
                }
            }
        }

        float? yaw = null, pitch = null;
        float[]? cameraAt = null;
        if (CameraController.Instance is { IsDestroyed: false } rig)
        {
            var e = rig.transform.EulerAngles;
            yaw = MathF.Round(e.Y, 4);
            pitch = MathF.Round(e.X, 4);
            cameraAt = Rounded(rig.camera?.transform);
        }

        return new SimPlayer(
            Rounded(player.transform.Position),
            Rounded(player.head),
            Rounded(player.pelvis),
            player.animation.ToString(),
            player.grounded,
            held,
            player.isClimbing,
            yaw,
            pitch,
            [.. GrabController.grabStartPositions.Keys.Select(o => o.Name)],
            cameraAt,
            MathF.Round(player.mass, 4));
    }

    private SimSample Sample()
    {
        var objects = new Dictionary<string, float[]>();
        foreach (var name in _track)
        {
            var go = GameObject.Find(name);
            if (go is null)
            {
                if (_warned.Add(name))
                {
                    Log.Warning($"[Sim] no active object named '{name}' to track");
                }

                continue;
            }

            objects[name] = Rounded(go.transform.Position);
        }

        return new SimSample(
            Math.Round(ScriptPlayer.PlayTime, 4), GameLoop.Current.Scenes.ActiveScene.Name, objects, SamplePlayer(), Time.Paused, SimLevelSampler.Level(), SimLevelSampler.Ui(), _level.ObjectStates(), _mechanisms.Sample(), SimMetaSampler.Meta());
    }
}
