using System.Globalization;
using System.Text;
using Ragwork.Runner;

namespace Ragwork.Content.Tests;

/// <summary>An input script for the playground built step by step: the JSON of each step, joined.</summary>
internal sealed class SimScript
{
    private readonly StringBuilder _s = new();

    public string Json => "{\"steps\":[" + _s + "]}";

    public SimScript Add(string step)
    {
        if (_s.Length > 0)
        {
            _s.Append(',');
        }

        _s.Append(step);
        return this;
    }

    /// <summary>A few steps along the look first, so the body faces where the camera looks (standing, it keeps any facing within 90°).</summary>
    public SimScript Face(float at) => Stick(at, 1).Stick(at + 0.6f, 0);

    public SimScript Camera(float at, float yaw, float pitch) => Add(F($"{{\"at\":{at},\"camera\":{{\"yaw\":{yaw},\"pitch\":{pitch}}}}}"));

    public SimScript Place(float at, float x, float y, float z) => Add(F($"{{\"at\":{at},\"place\":[{x},{y},{z}]}}"));

    public SimScript Stick(float at, float forward) => Add(F($"{{\"at\":{at},\"axes\":{{\"Vertical\":{forward}}}}}"));

    public SimScript Button(float at, string name, bool down) => Add(F($"{{\"at\":{at},\"buttons\":{{\"{name}\":{(down ? "true" : "false")}}}}}"));

    /// <summary>Presses a button and lets it go a tenth of a second later.</summary>
    public SimScript Tap(float at, string name) => Button(at, name, true).Button(at + 0.1f, name, false);

    /// <summary>Presses a hand button and drags on it for some frames (−1 per frame lowers the arm a degree), then lets go.</summary>
    public SimScript Drag(float at, string button, int frames, float value)
    {
        Button(at, button, true);
        for (var i = 1; i <= frames; i++)
        {
            Add(F($"{{\"at\":{at + (i / 60f):F5},\"axes\":{{\"{button} Y\":{value}}}}}"));
        }

        Add(F($"{{\"at\":{at + ((frames + 1) / 60f):F5},\"axes\":{{\"{button} Y\":0}},\"buttons\":{{\"{button}\":false}}}}"));
        return this;
    }

    /// <summary>Runs the script in this process with the runner's default seed.</summary>
    public SimReport Run(float seconds, params string[] track) =>
        SimRunner.Run(new SimOptions
        {
            Scene = "playground",
            Seconds = seconds,
            Script = InputScript.Parse(Json),
            SampleInterval = 0.1f,
            Track = track,
        });

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
