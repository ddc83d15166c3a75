using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;

namespace Ragwork.Game.Tests.Input;

/// <summary>
/// A loop with an <see cref="InputManager"/> read once per frame the way the player reads it, the
/// action words sent meanwhile, and helpers that press, drag and release the named controls.
/// </summary>
public abstract class InputFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly Action<string> _onAction;

    protected InputFixture()
    {
        Loop = new GameLoop();
        InputManager.handBars = null;
        _onAction = Actions.Add;
        GameEvents.ActionSent += _onAction;
        var go = new GameObject("Character");
        Input = go.AddComponent<InputManager>();
        Reader = go.AddComponent<FrameReader>();
    }

    protected GameLoop Loop { get; }

    protected InputManager Input { get; }

    protected FrameReader Reader { get; }

    protected List<string> Actions { get; } = [];

    /// <summary>Runs frames with the controls as they are set.</summary>
    protected void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(Frame);
        }
    }

    /// <summary>
    /// Holds a button over one frame per drag value (at least one frame), feeding its drag axis
    /// when one is named, then releases it on a frame of its own.
    /// </summary>
    protected void Press(string button, string? axis, params float[] drags)
    {
        VirtualInput.SetButton(button, true);
        var frames = Math.Max(1, drags.Length);
        for (var i = 0; i < frames; i++)
        {
            if (axis is not null)
            {
                VirtualInput.SetDragAxis(axis, i < drags.Length ? drags[i] : 0f);
            }

            Frames();
        }

        VirtualInput.SetButton(button, false);
        if (axis is not null)
        {
            VirtualInput.SetDragAxis(axis, 0f);
        }

        Frames();
    }

    public void Dispose()
    {
        GameEvents.ActionSent -= _onAction;
        InputManager.handBars = null;
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The player's per-frame hand-over: read the controls, then store them with the camera's angles.</summary>
    protected sealed class FrameReader : Behaviour
    {
        public float cameraPitch;
        public float cameraYaw;

        protected override void Update()
        {
            var input = GetComponent<InputManager>()!;
            input.ReadInput(out var forward, out var right, out var left, out var rightHand, out var jump, out var rest);
            input.HandleInput(forward, right, cameraPitch, cameraYaw, left, rightHand, jump, rest, false);
        }
    }

    /// <summary>Keeps the last values the input manager showed.</summary>
    protected sealed class RecordingBars : IHandBars
    {
        public (float Left, float Right) Hands;
        public (bool Left, bool Right) Free;
        public Vector3 Bars;

        public void SetHands(float left, float right, bool leftFree, bool rightFree)
        {
            Hands = (left, right);
            Free = (leftFree, rightFree);
        }

        public void SetBars(float left, float right, float both) => Bars = new Vector3(left, right, both);
    }
}
