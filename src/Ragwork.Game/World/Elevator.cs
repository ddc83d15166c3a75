using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Level;

namespace Ragwork.World;

/// <summary>
/// A platform that moves like a gate, on once all of its activators are on and back as soon as
/// one is off. It listens to the activators' code callbacks; its motor hums while it travels.
/// </summary>
public sealed class Elevator : GateMechanism
{
    public InputActivator?[] inputActivators = [];

    /// <summary>The lever <see cref="TurnOffElevator"/> swings back (one of the activators).</summary>
    public PhysicsLever? lever;

    /// <summary>The motor's volume while moving.</summary>
    public float volume = 0.2f;

    private AudioSource? _audioSource;

    private AudioSource? Source => _audioSource ??= GetComponent<AudioSource>();

    protected override void Start()
    {
        base.Start();
        if (Source is { } s)
        {
            s.volume = 0f;
        }

        Action check = CheckActivators;
        foreach (var a in inputActivators)
        {
            if (a is null)
            {
                Log.Warning($"[Elevator] {name}: an empty activator slot, passed over");
                continue;
            }

            a.onPressAction += check;
            a.onRealeseAction += check;
        }
    }

    public void CheckActivators()
    {
        foreach (var a in inputActivators)
        {
            if (a is not null && !a.isOn)
            {
                isOn = false;
                targetPosition = positionIsOff;
                return;
            }
        }

        isOn = true;
        targetPosition = positionIsOn;
        LevelController.OnAction("ElevatorOn");
    }

    /// <summary>
    /// Swings the lever back to off: once it passes its switching angle it switches off, and the
    /// elevator, listening to it, heads back. (Switching it off where it stands would not do: it is
    /// still at its on pose and switches on again on the next frame.)
    /// </summary>
    public void TurnOffElevator()
    {
        if (lever is null)
        {
            Log.Warning($"[Elevator] {name}: no lever to turn off");
            return;
        }

        lever.TurnOff();
    }

    protected override void Update()
    {
        var s = Source;
        if (s is null)
        {
            return;
        }

        var k = Time.DeltaTime;
        var moving = (transform.Position - targetPosition).LengthSquared() > 0.1f * 0.1f;
        s.volume = Lerp(s.volume, moving ? volume : 0f, 10f * k);
        s.pitch = Lerp(s.pitch, moving ? 1f : 0f, 5f * k);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
