using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Storage;

using Ragwork.UI;

namespace Ragwork.Runner;

/// <summary>
/// How a replay of a recording ended against how the recording did: whether the player's root,
/// head and hips arrived at exactly the recorded positions (the solve is deterministic, so a
/// faithful replay matches to the last bit). <see cref="SamePositions"/> is null when there was
/// nothing to compare; <see cref="Note"/> then says why, or else which part differs.
/// </summary>
public sealed record SimReplay(long RecordedFrames, long ReplayedFrames, bool? SamePositions, string Note)
{
    /// <summary>The one line the runner prints about it.</summary>
    [JsonIgnore]
    public string Line => SamePositions switch
    {
        true => $"replay: same end positions as recorded (root, head, hips) after {ReplayedFrames} frames",
        false => $"replay: end positions differ from the recording after {ReplayedFrames} frames: {Note}",
        null => $"replay: end positions not compared: {Note}",
    };
}

public static class ReplayCheck
{
    /// <summary>Puts a recording's stored settings into the (in-memory) stores the replay reads.</summary>
    public static void UseSettings(InputScript? script)
    {
        if (script?.Recording is not { } start)
        {
            return;
        }

        foreach (var (key, value) in start.Settings)
        {
            if (key == GameSettings.InvertLookKey)
            {
                Preferences.Plain.SetInt(key, value != 0f ? 1 : 0);
            }
            else
            {
                Preferences.Secure.SetFloat(key, value);
            }
        }
    }

    /// <summary>A setting as a recording keeps it (the inverted look as 0 or 1); null when the player never set it.</summary>
    internal static float? RecordedValue(string key)
    {
        if (key == GameSettings.InvertLookKey)
        {
            return Preferences.Plain.HasKey(key) ? (GameSettings.InvertLook ? 1f : 0f) : null;
        }

        return Preferences.Secure.HasKey(key) ? Preferences.Secure.GetFloat(key) : null;
    }

    /// <summary>
    /// Compares the live player with the recording's end, after a replay ran
    /// <paramref name="replayedFrames"/> frames of it and <paramref name="extraFrames"/> more;
    /// null for a script that is not a recording.
    /// </summary>
    public static SimReplay? Compare(InputScript? script, long replayedFrames, long extraFrames, string scene, int seed)
    {
        if (script is not { IsFramed: true })
        {
            return null;
        }

        var recorded = script.Steps.Count;
        SimReplay Skip(string why) => new(recorded, replayedFrames, null, why);
        if (script.End is not { } end)
        {
            return Skip(script.CutOff ? "the recording was cut off before its end was saved" : "the recording holds no end positions");
        }

        if (replayedFrames != recorded || extraFrames != 0 || end.Frames != recorded)
        {
            return Skip($"the run covered {replayedFrames + extraFrames} frames, the recording {recorded}");
        }

        if (script.Recording is { } start && (start.Scene is { } s && s != scene || start.Seed is { } n && n != seed))
        {
            return Skip($"the replay ran {scene} with seed {seed}, the recording {start.Scene} with seed {start.Seed}");
        }

        var player = Player.instance;
        if (end.Root is null)
        {
            return player is null || player.IsDestroyed
                ? new SimReplay(recorded, replayedFrames, true, "no player in either")
                : new SimReplay(recorded, replayedFrames, false, "the recording ended without a player, the replay with one");
        }

        if (player is null || player.IsDestroyed)
        {
            return new SimReplay(recorded, replayedFrames, false, "the replay ended without a player");
        }

        var differ = new List<string>();
        Check("root", end.Root, player.transform.Position);
        Check("head", end.Head, Position(player.head));
        Check("hips", end.Hips, Position(player.pelvis));
        return differ.Count == 0
            ? new SimReplay(recorded, replayedFrames, true, string.Empty)
            : new SimReplay(recorded, replayedFrames, false, string.Join("; ", differ));

        void Check(string part, Vector3? want, Vector3? got)
        {
            if (want != got)
            {
                differ.Add($"{part} {Show(got)}, recorded {Show(want)}");
            }
        }
    }

    private static Vector3? Position(Transform? t) => t is null || t.IsDestroyed ? null : t.Position;

    private static string Show(Vector3? v) => v is { } p
        ? string.Create(CultureInfo.InvariantCulture, $"({p.X:R}, {p.Y:R}, {p.Z:R})")
        : "none";
}
