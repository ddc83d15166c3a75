using Ragwork.Input;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ragwork.Engine.Input;
using Ragwork.Runner;

namespace Ragwork.Content.Tests;

/// <summary>
/// An input script built in typed steps: <see cref="At"/> begins a step and the calls after it fill
/// that step, as in <c>new SimScript().At(4).Axes(vertical: 1).At(6).Buttons(jump: true)</c>; the
/// helpers (<see cref="Stick"/>, <see cref="Tap"/>, <see cref="Drag"/>…) add whole steps.
/// <see cref="Json"/> writes it in the script format and <see cref="Script"/> reads that back
/// through the runner's parser, so a test runs exactly what the same script file would.
/// </summary>
internal sealed class SimScript
{
    private readonly List<Step> _steps = [];

    private Step Current => _steps.Count > 0 ? _steps[^1] : throw new InvalidOperationException("begin a step with At(seconds) first");

    /// <summary>The script as the runner reads it.</summary>
    public InputScript Script() => InputScript.Parse(Json());

    /// <summary>Begins a step at this game time (seconds).</summary>
    public SimScript At(float seconds)
    {
        _steps.Add(new Step(seconds));
        return this;
    }

    /// <summary>Begins a step that fires once the step before has fired and the player's root is within r m of (x, z), then wait s more.</summary>
    public SimScript WhenNear(float x, float z, float r, float? wait = null)
    {
        _steps.Add(new Step(null) { Near = (x, z, r), Wait = wait });
        return this;
    }

    /// <summary>Begins a step that fires once the step before has fired and quest k is current, then wait s more.</summary>
    public SimScript WhenQuest(int k, float? wait = null)
    {
        _steps.Add(new Step(null) { Quest = k, Wait = wait });
        return this;
    }

    /// <summary>Begins a step that fires s seconds after the step before.</summary>
    public SimScript After(float seconds)
    {
        _steps.Add(new Step(null) { Wait = seconds });
        return this;
    }

    /// <summary>Steers the stick toward a point on the ground (x, z) until the root is within 0.4 m.</summary>
    public SimScript SteerTo(float x, float z)
    {
        Current.Steer = $"[{N(x)},{N(z)}]";
        return this;
    }

    /// <summary>Steers the stick toward an object by name, following it, until the root is within 0.4 m.</summary>
    public SimScript SteerTo(string objectName)
    {
        Current.Steer = JsonSerializer.Serialize(objectName);
        return this;
    }

    /// <summary>A look drag every frame from this step on, until a later one changes it (0, 0 stops it).</summary>
    public SimScript LookDrag(float dx, float dy)
    {
        Current.LookDrag = new Vector2(dx, dy);
        return this;
    }

    /// <summary>Clicks an interface button by its name ("help", "tasks", "respawn", "next"…) in the current step.</summary>
    public SimScript TapUi(string button)
    {
        Current.TapName = Current.TapName is null ? button : throw new InvalidOperationException("a step taps one button; begin another step for the next");
        return this;
    }

    /// <summary>Presses keys or pad buttons for the current step's frame.</summary>
    public SimScript Press(params string[] keys)
    {
        Current.Press.AddRange(keys);
        return this;
    }

    /// <summary>Tests only: sends action words straight to the level in the current step.</summary>
    public SimScript Action(params string[] words)
    {
        Current.Actions.AddRange(words);
        return this;
    }

    /// <summary>Tests only: puts an object at rest at a world position in the current step (one per step).</summary>
    public SimScript Move(string objectName, Vector3 to) => Move(objectName, to, null, null);

    /// <summary>
    /// Tests only: puts an object at a world position and/or turns it to world Euler angles
    /// (degrees), at rest or moving at a world velocity (m/s), in the current step (one per step).
    /// </summary>
    public SimScript Move(string objectName, Vector3? to, Vector3? euler, Vector3? velocity)
    {
        if (Current.Move is not null)
        {
            throw new InvalidOperationException("a step moves one object; begin another step (After(0)) for the next");
        }

        Current.Move = (objectName, to, euler, velocity);
        return this;
    }

    /// <summary>
    /// Tests only: a stiff servo drives the object's body to a local position and/or local Euler
    /// angles (degrees) and holds it there until <paramref name="until"/> seconds of play (null: to
    /// the end), in the current step (one per step).
    /// </summary>
    public SimScript Pose(string objectName, Vector3? position = null, Vector3? euler = null, float? until = null)
    {
        if (Current.Pose is not null)
        {
            throw new InvalidOperationException("a step poses one object; begin another step (After(0)) for the next");
        }

        Current.Pose = (objectName, position, euler, until);
        return this;
    }

    /// <summary>
    /// Tests only: calls a public operation on one of the object's components, as a level event
    /// would, with bool, int, float, string (or an object's name) and null arguments, in the current step.
    /// </summary>
    public SimScript Call(string objectName, string op, params object?[] args)
    {
        if (Current.Call is not null)
        {
            throw new InvalidOperationException("a step makes one call; begin another step (After(0)) for the next");
        }

        Current.Call = (objectName, op, args);
        return this;
    }

    /// <summary>Tests only: the left hand takes the named object, as the level's grab operation does.</summary>
    public SimScript GrabLeft(string objectName)
    {
        Current.GrabLeft = Current.GrabLeft is null ? objectName : throw new InvalidOperationException("a step takes one object; begin another step for the next");
        return this;
    }

    /// <summary>Sets the named axes of the current step (the stick −1..1; the hands' drags per frame).</summary>
    public SimScript Axes(float? vertical = null, float? horizontal = null, float? leftHandY = null, float? rightHandY = null, float? handsY = null)
    {
        Set(ControlNames.Vertical, vertical);
        Set(ControlNames.Horizontal, horizontal);
        Set(ControlNames.LeftHandY, leftHandY);
        Set(ControlNames.RightHandY, rightHandY);
        Set(ControlNames.HandsY, handsY);
        return this;

        void Set(string name, float? value)
        {
            if (value is { } v)
            {
                Axis(name, v);
            }
        }
    }

    /// <summary>Sets any axis by name, as a script may (a misspelt one included).</summary>
    public SimScript Axis(string name, float value)
    {
        Current.Axes.Add((name, value));
        return this;
    }

    /// <summary>Sets the named buttons of the current step.</summary>
    public SimScript Buttons(bool? jump = null, bool? rest = null, bool? leftHand = null, bool? rightHand = null, bool? hands = null, bool? back = null)
    {
        Set(ControlNames.Jump, jump);
        Set(ControlNames.Rest, rest);
        Set(ControlNames.LeftHand, leftHand);
        Set(ControlNames.RightHand, rightHand);
        Set(ControlNames.Hands, hands);
        Set("Back", back);
        return this;

        void Set(string name, bool? value)
        {
            if (value is { } v)
            {
                Button(name, v);
            }
        }
    }

    /// <summary>Sets any button by name.</summary>
    public SimScript Button(string name, bool down)
    {
        Current.Buttons.Add((name, down));
        return this;
    }

    /// <summary>One drag on the look area in the current step (reference pixels).</summary>
    public SimScript Look(float dx, float dy)
    {
        Current.Look = new Vector2(dx, dy);
        return this;
    }

    /// <summary>The level camera's wished yaw and pitch (degrees) in the current step.</summary>
    public SimScript Camera(float yaw, float pitch)
    {
        Current.Camera = (yaw, pitch);
        return this;
    }

    /// <summary>Puts the player at a world position (m) in the current step.</summary>
    public SimScript Place(Vector3 at)
    {
        Current.Place = at;
        return this;
    }

    /// <summary>Knocks the player out with a force (N) in the current step.</summary>
    public SimScript Kill(Vector3 force)
    {
        Current.Kill = force;
        return this;
    }

    /// <summary>A few steps along the look first, so the body faces where the camera looks (standing, it keeps any facing within 90°).</summary>
    public SimScript Face(float at) => Stick(at, 1).Stick(at + 0.6f, 0);

    public SimScript Camera(float at, float yaw, float pitch) => At(at).Camera(yaw, pitch);

    public SimScript Place(float at, float x, float y, float z) => At(at).Place(new Vector3(x, y, z));

    /// <summary>The stick pushed forward (1), back (−1) or let go (0).</summary>
    public SimScript Stick(float at, float forward) => At(at).Axes(vertical: forward);

    public SimScript Button(float at, string name, bool down) => At(at).Button(name, down);

    /// <summary>Presses a button and lets it go a tenth of a second later.</summary>
    public SimScript Tap(float at, string name) => Button(at, name, true).Button(at + 0.1f, name, false);

    /// <summary>Presses a hand button and drags on it for some frames (−1 per frame lowers the arm a degree), then lets go.</summary>
    public SimScript Drag(float at, string button, int frames, float value)
    {
        var axis = ControlNames.DragAxisOf(button) ?? throw new ArgumentException($"{button} is not a hand button", nameof(button));
        Button(at, button, true);
        for (var i = 1; i <= frames; i++)
        {
            At(Written(at + (i / 60f), 5)).Axis(axis, value);
        }

        return At(Written(at + ((frames + 1) / 60f), 5)).Axis(axis, 0).Button(button, false);
    }

    /// <summary>
    /// The value a script file written to that many decimals gives back. A drag's frames are
    /// written to the hundred-thousandth of a second: such a time rounded up falls just after its
    /// frame starts, and the hand tests are tuned on that timing.
    /// </summary>
    public static float Written(float value, int decimals) => Parsed(value.ToString(Fixed(decimals), CultureInfo.InvariantCulture));

    /// <inheritdoc cref="Written(float, int)"/>
    public static float Written(double value, int decimals) => Parsed(value.ToString(Fixed(decimals), CultureInfo.InvariantCulture));

    private static string Fixed(int decimals) => "F" + decimals.ToString(CultureInfo.InvariantCulture);

    private static float Parsed(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>The script in the runner's format: <c>{"steps":[{"at":…,"axes":{…},…}]}</c>.</summary>
    public string Json()
    {
        var b = new StringBuilder("{\"steps\":[");
        for (var i = 0; i < _steps.Count; i++)
        {
            b.Append(i == 0 ? string.Empty : ",");
            _steps[i].Write(b);
        }

        return b.Append("]}").ToString();
    }

    /// <summary>Runs the script in this process on the playground with the runner's default seed.</summary>
    public SimReport Run(float seconds, params string[] track) =>
        SimRunner.Run(new SimOptions
        {
            Scene = "playground",
            Seconds = seconds,
            Script = Script(),
            SampleInterval = 0.1f,
            Track = track,
        });

    /// <summary>Runs the script in this process on a scene as a test (its test-only steps allowed).</summary>
    public SimReport RunTest(string scene, float seconds, int seed = 12345, float sample = 0.1f, params string[] track) =>
        SimRunner.Run(new SimOptions
        {
            Scene = scene,
            Seconds = seconds,
            Script = Script(),
            SampleInterval = sample,
            Track = track,
            Seed = seed,
            TestSteps = true,
        });

    /// <summary>Runs the script as a test on a fixture scene of the test's own.</summary>
    public SimReport RunTest(Ragwork.Content.Scenes.ISceneDefinition fixture, float seconds, int seed = 12345, float sample = 0.1f, params string[] track) =>
        SimRunner.Run(new SimOptions
        {
            Scene = fixture.Name,
            Seconds = seconds,
            Script = Script(),
            SampleInterval = sample,
            Track = track,
            Seed = seed,
            TestSteps = true,
            ExtraScenes = [fixture],
        });

    // the shortest text that reads back as the same float
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    private sealed class Step(float? at)
    {
        public List<(string Name, float Value)> Axes { get; } = [];

        public List<(string Name, bool Down)> Buttons { get; } = [];

        public Vector2? Look { get; set; }

        public (float Yaw, float Pitch)? Camera { get; set; }

        public Vector3? Place { get; set; }

        public Vector3? Kill { get; set; }

        public (float X, float Z, float R)? Near { get; set; }

        public int? Quest { get; set; }

        public float? Wait { get; set; }

        public string? Steer { get; set; }

        public Vector2? LookDrag { get; set; }

        public string? TapName { get; set; }

        public List<string> Press { get; } = [];

        public List<string> Actions { get; } = [];

        public (string Name, Vector3? To, Vector3? Euler, Vector3? Velocity)? Move { get; set; }

        public (string Name, Vector3? Position, Vector3? Euler, float? Until)? Pose { get; set; }

        public (string Name, string Op, object?[] Args)? Call { get; set; }

        public string? GrabLeft { get; set; }

        public void Write(StringBuilder b)
        {
            // the first member opens the object; every later one follows a comma
            b.Append('{');
            if (at is { } time)
            {
                b.Append("\"at\":").Append(N(time));
            }
            else if (Near is { } near)
            {
                b.Append("\"when\":{\"near\":[").Append(N(near.X)).Append(',').Append(N(near.Z)).Append(',').Append(N(near.R)).Append("]}");
            }
            else if (Quest is { } k)
            {
                b.Append("\"when\":{\"quest\":").Append(k.ToString(CultureInfo.InvariantCulture)).Append('}');
            }

            if (Wait is { } wait)
            {
                b.Append(at is null && Near is null && Quest is null ? string.Empty : ",").Append("\"wait\":").Append(N(wait));
            }

            Members(b, "axes", Axes.Select(a => (a.Name, N(a.Value))));
            Members(b, "buttons", Buttons.Select(a => (a.Name, a.Down ? "true" : "false")));
            if (Look is { } look)
            {
                b.Append(",\"look\":{\"dx\":").Append(N(look.X)).Append(",\"dy\":").Append(N(look.Y)).Append('}');
            }

            if (Camera is { } cam)
            {
                b.Append(",\"camera\":{\"yaw\":").Append(N(cam.Yaw)).Append(",\"pitch\":").Append(N(cam.Pitch)).Append('}');
            }

            Triple(b, "place", Place);
            Triple(b, "kill", Kill);
            if (Steer is { } steer)
            {
                b.Append(",\"steerTo\":").Append(steer);
            }

            if (LookDrag is { } drag)
            {
                b.Append(",\"lookDrag\":{\"dx\":").Append(N(drag.X)).Append(",\"dy\":").Append(N(drag.Y)).Append('}');
            }

            if (TapName is { } tap)
            {
                b.Append(",\"tap\":").Append(JsonSerializer.Serialize(tap));
            }

            List(b, "press", Press);
            List(b, "action", Actions);
            if (Move is { } move)
            {
                b.Append(",\"move\":{\"object\":").Append(JsonSerializer.Serialize(move.Name));
                Triple(b, "to", move.To);
                Triple(b, "euler", move.Euler);
                Triple(b, "velocity", move.Velocity);
                b.Append('}');
            }

            if (Pose is { } pose)
            {
                b.Append(",\"pose\":{\"object\":").Append(JsonSerializer.Serialize(pose.Name));
                Triple(b, "position", pose.Position);
                Triple(b, "euler", pose.Euler);
                if (pose.Until is { } until)
                {
                    b.Append(",\"until\":").Append(N(until));
                }

                b.Append('}');
            }

            if (Call is { } call)
            {
                b.Append(",\"call\":{\"object\":").Append(JsonSerializer.Serialize(call.Name))
                    .Append(",\"op\":").Append(JsonSerializer.Serialize(call.Op))
                    .Append(",\"args\":[").Append(string.Join(",", call.Args.Select(Value))).Append("]}");
            }

            if (GrabLeft is { } grab)
            {
                b.Append(",\"grabLeft\":").Append(JsonSerializer.Serialize(grab));
            }

            b.Append('}');
        }

        private static string Value(object? v) => v switch
        {
            null => "null",
            bool x => x ? "true" : "false",
            string x => JsonSerializer.Serialize(x),
            float x => N(x),
            double x => x.ToString(CultureInfo.InvariantCulture),
            int x => x.ToString(CultureInfo.InvariantCulture),
            _ => throw new ArgumentException($"a call takes bool, int, float, double, string or null, not {v.GetType().Name}"),
        };

        private static void List(StringBuilder b, string key, List<string> items)
        {
            if (items.Count > 0)
            {
                b.Append($",\"{key}\":").Append(JsonSerializer.Serialize(items));
            }
        }

        private static void Members(StringBuilder b, string key, IEnumerable<(string Name, string Value)> members)
        {
            var first = true;
            foreach (var (name, value) in members)
            {
                b.Append(first ? $",\"{key}\":{{" : ",").Append(JsonSerializer.Serialize(name)).Append(':').Append(value);
                first = false;
            }

            b.Append(first ? string.Empty : "}");
        }

        private static void Triple(StringBuilder b, string key, Vector3? v)
        {
            if (v is { } p)
            {
                b.Append($",\"{key}\":[").Append(N(p.X)).Append(',').Append(N(p.Y)).Append(',').Append(N(p.Z)).Append(']');
            }
        }
    }
}
