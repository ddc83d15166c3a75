using System.Globalization;
using System.Numerics;
using System.Text;
using Ragwork.Runner;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Input;
using Xunit.Abstractions;

namespace Ragwork.Content.Tests;

/// <summary>
/// The following camera on the playground as a player turns it, fast, beside the climbing wall and
/// under the bar, through the headless runner sampled every frame: on no drawn frame is the camera
/// inside a wall or behind one as seen from the pivot it looks over, and once the view turns back
/// toward open ground it comes back out of the head within a second.
/// </summary>
public class CameraSimTests(ITestOutputHelper output)
{
    /// <summary>By then the spawned character has rested and got up.</summary>
    private const float Up = 4f;

    /// <summary>Pixels of look drag per degree at the default look sensitivity.</summary>
    private const float PixelsPerDegree = 1f / CameraController.DefaultSensitivity;

    private const float Frame = 1f / 60f;

    private static readonly int[] Seeds = [1, 2, 3];

    /// <summary>Where the character stands and which way the camera looks before the turn.</summary>
    public enum Place
    {
        /// <summary>A metre in front of the climbing wall's face, looking at it.</summary>
        FacingTheWall,

        /// <summary>Walked up against the wall's face, looking at it.</summary>
        AgainstTheWall,

        /// <summary>Walked up against the wall's face by one end, then looking along it toward that end (the camera behind runs along the face).</summary>
        AlongTheWall,

        /// <summary>Under the middle of the bar, looking along it, the view tipped down so the camera rides up across the bar's height.</summary>
        UnderTheBar,

        /// <summary>As under the bar, jumping as the turn starts, the head rising toward the bar.</summary>
        JumpingUnderTheBar,

        /// <summary>Beside one of the bar's posts, looking past it.</summary>
        ByABarPost,
    }

    /// <summary>How the view is turned away and back.</summary>
    public enum Turn
    {
        /// <summary>A scripted camera turn of 180° in one frame.</summary>
        Snap,

        /// <summary>One look drag worth 180°, all in one frame (the rig swings round over a few steps).</summary>
        Flick,

        /// <summary>180° of look drags spread over a quarter of a second.</summary>
        QuarterSecond,

        /// <summary>Dragging on for two seconds at 720° a second, the pitch rocking up and down.</summary>
        Spinning,
    }

    public static TheoryData<Place, Turn> Turns => new()
    {
        { Place.FacingTheWall, Turn.Snap },
        { Place.FacingTheWall, Turn.Flick },
        { Place.FacingTheWall, Turn.QuarterSecond },
        { Place.FacingTheWall, Turn.Spinning },
        { Place.AgainstTheWall, Turn.Flick },
        { Place.AgainstTheWall, Turn.Spinning },
        { Place.AlongTheWall, Turn.Flick },
        { Place.AlongTheWall, Turn.QuarterSecond },
        { Place.UnderTheBar, Turn.QuarterSecond },
        { Place.UnderTheBar, Turn.Spinning },
        { Place.JumpingUnderTheBar, Turn.Flick },
        { Place.ByABarPost, Turn.Snap },
        { Place.ByABarPost, Turn.Spinning },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_fast_turn_never_puts_the_camera_in_or_behind_a_wall_nor_leaves_it_in_the_head(Place place, Turn turn)
    {
        var (script, turnAt, backAt) = Build(place, turn);
        var blocked = 0;
        var frames = 0;
        var recovered = 0;
        var bumped = 0;
        var notes = new List<string>();
        foreach (var seed in Seeds)
        {
            var r = SimRunner.Run(new SimOptions
            {
                Scene = "playground",
                Seconds = backAt + 1.5f,
                Script = script.Script(),
                SampleInterval = Frame / 2f, // one sample every frame
                Track = Movables,
                Seed = seed,
            });

            using var world = new Geometry(r);
            var worst = (Clearance: float.PositiveInfinity, T: 0.0);
            foreach (var s in r.Samples.Where(s => s.T >= turnAt - 0.05))
            {
                var p = s.Player!;
                var camera = p.CameraPosition!.Vec();
                var pivot = world.Pivot(p.Head!.Vec());
                var clearance = world.Clearance(camera);
                frames++;

                // a head bumped up against the bar has its pivot on the bar: no line from there is
                // clear, and the camera can only keep out of the bar
                var touching = world.Clearance(pivot) < CameraController.PivotRoom;
                bumped += touching ? 1 : 0;
                if (clearance <= 0f || (!touching && world.Blocked(pivot, camera, out _)))
                {
                    blocked++;
                    if (notes.Count < 8)
                    {
                        world.Blocked(pivot, camera, out var what);
                        notes.Add(F($"seed {seed} at {s.T:F3}: camera {camera:F2}, pivot {pivot:F2}, clearance {clearance:F3}, {what}"));
                    }
                }

                if (clearance < worst.Clearance)
                {
                    worst = (clearance, s.T);
                }
            }

            // turned back toward open ground: out of the head within a second, and staying out (under
            // the bar the bar itself may keep the camera a little nearer than a metre, which is right)
            var after = r.Samples.Where(s => s.T >= backAt + 1.0).Min(s => Vector3.Distance(s.Player!.CameraPosition!.Vec(), s.Player.Head!.Vec()));
            recovered += after > 0.8f ? 1 : 0;
            output.WriteLine(F($"seed {seed}: nearest wall {worst.Clearance:F3} m at {worst.T:F3} s; from a second after turning back the camera is at least {after:F2} m from the head; {bumped} frames so far with the pivot on a wall"));
        }

        Assert.True(blocked == 0, $"{blocked} of {frames} frames had the camera in or behind a wall:\n{string.Join("\n", notes)}");
        Assert.Equal(Seeds.Length, recovered);
    }

    /// <summary>The things that could be pushed; a turn must not touch them (the checks assume they rest where built).</summary>
    private static readonly string[] Movables = ["Crate", "Brick", "Heavy"];

    private static (SimScript Script, float TurnAt, float BackAt) Build(Place place, Turn turn)
    {
        // times written to a ten-thousandth of a second and drags to a hundredth of a pixel, as a script file has them
        var s = new SimScript();
        void Camera(float at, float yaw, float pitch) => s.At(SimScript.Written(at, 4)).Camera(yaw, pitch);
        void Look(float at, float dx, float dy) => s.At(SimScript.Written(at, 4)).Look(SimScript.Written(dx, 2), SimScript.Written(dy, 2));
        var bar = PlaygroundScene.BarCentre;

        var (spot, yaw, pitch) = place switch
        {
            Place.FacingTheWall => (new Vector3(7f, 0.4f, -4.8f), 180f, 15f),
            Place.AgainstTheWall => (new Vector3(7f, 0.4f, -4.8f), 180f, 15f),
            Place.AlongTheWall => (new Vector3(6.3f, 0.4f, -4.8f), 180f, 15f),
            Place.UnderTheBar or Place.JumpingUnderTheBar => (new Vector3(bar.X, 0.4f, bar.Z), 90f, 40f),
            _ => (new Vector3(-4.8f, 0.4f, 4.3f), 270f, 10f),
        };
        Camera(1f, yaw, pitch);
        s.At(Up - 1.5f).Place(spot);
        var turnAt = Up + 0.5f;
        if (place is Place.AgainstTheWall or Place.AlongTheWall)
        {
            s.Stick(Up, 1).Stick(Up + 1.5f, 0);
            turnAt = Up + 2f;
        }

        if (place == Place.JumpingUnderTheBar)
        {
            s.At(turnAt - 0.1f).Buttons(jump: true).At(turnAt + 0.2f).Buttons(jump: false);
        }

        if (place == Place.AlongTheWall)
        {
            yaw = 270f;
            Camera(Up + 1.6f, yaw, pitch);
        }

        float backAt;
        switch (turn)
        {
            case Turn.Snap:
                Camera(turnAt, yaw + 180f, pitch);
                backAt = turnAt + 1.5f;
                Camera(backAt, yaw, pitch);
                break;
            case Turn.Flick:
                Look(turnAt, 180f * PixelsPerDegree, 0f);
                backAt = turnAt + 1.5f;
                Look(backAt, -180f * PixelsPerDegree, 0f);
                break;
            case Turn.QuarterSecond:
                for (var i = 0; i < 15; i++)
                {
                    Look(turnAt + (i * Frame), 12f * PixelsPerDegree, 0f);
                }

                backAt = turnAt + 1.5f;
                for (var i = 0; i < 15; i++)
                {
                    Look(backAt + (i * Frame), -12f * PixelsPerDegree, 0f);
                }

                break;
            default:
                for (var i = 0; i < 120; i++)
                {
                    // 12° a frame round, and the pitch rocking ±1.5° a frame
                    Look(turnAt + (i * Frame), 12f * PixelsPerDegree, (i / 20 % 2 == 0 ? 1.5f : -1.5f) * PixelsPerDegree);
                }

                backAt = turnAt + 2.5f;
                Camera(backAt, yaw, pitch);
                break;
        }

        return (s, turnAt, backAt);
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The playground built afresh for the checks, without its player, with the run's camera
    /// settings: what counts as a wall, and the pivot's height over the head.
    /// </summary>
    private sealed class Geometry : IDisposable
    {
        private readonly GameLoop _loop;
        private readonly int _walls;
        private readonly float _height;

        public Geometry(SimReport run)
        {
            _loop = new GameLoop();
            SceneCatalog.RegisterAll(_loop.Scenes);
            _loop.Scenes.LoadSceneNow("playground");
            _loop.RunFrame(Frame);
            var rig = CameraController.Instance!;
            _walls = rig.obsticlesLayer;
            _height = rig.cameraHeight;

            // the checks stand for the world of the run only while nothing in it was pushed
            foreach (var name in Movables)
            {
                var built = GameObject.Find(name)!.transform.Position;
                Assert.All(run.Samples, s => Assert.True(Vector3.Distance(s.Objects[name].Vec(), built) < 0.05f, F($"{name} moved to {s.Objects[name].Vec()} at {s.T:F2}")));
            }
        }

        public Vector3 Pivot(Vector3 head) => head + (_height * Vector3.UnitY);

        /// <summary>Distance to the nearest wall, 0 inside one.</summary>
        public float Clearance(Vector3 p) => PhysicsQuery.NearestDistance(p, 1f, _walls);

        public bool Blocked(Vector3 from, Vector3 to, out string what)
        {
            var d = to - from;
            var hit = PhysicsQuery.Raycast(from, d, out var h, d.Length(), _walls);
            what = hit ? F($"{h.collider.gameObject.Name} at {h.point:F2} between") : "clear line";
            return hit;
        }

        public void Dispose() => _loop.Dispose();
    }
}
