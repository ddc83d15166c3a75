using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Audio;

namespace Ragwork.Level;

/// <summary>A dish that turns in quarter turns about the vertical, with a turning sound, and knows its correct quarter.</summary>
public sealed class Radar : Behaviour
{
    /// <summary>The dish's quarter turn, 0..3: its yaw is this × 90°.</summary>
    public int direction;

    /// <summary>Seconds one turn takes.</summary>
    public float rotationTime = 1f;

    /// <summary>Progress of the present turn, 0..1; 1 at rest.</summary>
    public float timeCount = 1f;

    public Quaternion fromRotation = Quaternion.Identity;
    public Quaternion toRotation = Quaternion.Identity;
    private AudioSource? _audioSource;

    /// <summary>The correct quarter turn.</summary>
    public int targetDirection;

    /// <summary>Runs after every turn command.</summary>
    public LevelEvent onDirection = new();

    /// <summary>Runs when a turn command lands on the correct quarter.</summary>
    public LevelEvent onDirectionCorrect = new();

    /// <summary>The turning sound's volume.</summary>
    public float volume = 1f;

    public AudioSource? audioSource => _audioSource is { IsDestroyed: false } a ? a : _audioSource = GetComponent<AudioSource>();

    public bool isCorrect => direction == targetDirection;

    protected override void Awake()
    {
        if (audioSource is { } a)
        {
            a.volume = 0f;
            a.pitch = 0f;
        }

        timeCount = 1f;
        fromRotation = transform.LocalRotation;
        toRotation = Yaw(direction);
        transform.LocalRotation = toRotation;
    }

    protected override void Update()
    {
        var k = Time.DeltaTime;
        transform.LocalRotation = Quaternion.Slerp(fromRotation, toRotation, timeCount);
        if (audioSource is { } a)
        {
            var turning = timeCount != 1f;
            a.volume = Damp.Lerp(a.volume, turning ? volume : 0f, 10f * k);
            a.pitch = Damp.Lerp(a.pitch, turning ? 1f : 0f, 5f * k);
        }

        if (timeCount < 1f)
        {
            timeCount = Math.Clamp(timeCount + (k / MathF.Max(rotationTime, 1e-4f)), 0f, 1f);
        }
    }

    public void SetDirection(int value)
    {
        SetDirectionSilent(value);
        onDirection.Invoke();
        if (isCorrect)
        {
            onDirectionCorrect.Invoke();
        }
    }

    /// <summary>Turns to a quarter without the events (restoring a saved state).</summary>
    public void SetDirectionSilent(int value)
    {
        if (value < 0)
        {
            Log.Warning($"[Radar] {name}: quarter {value} read as 0");
            value = 0;
        }

        direction = value < 4 ? value : 0;
        fromRotation = transform.LocalRotation;
        toRotation = Yaw(direction);
        timeCount = 0f;
    }

    /// <summary>One quarter on; 3 wraps to 0.</summary>
    public void AddDirection() => SetDirection(direction + 1);

    private static Quaternion Yaw(int quarter) => EulerMath.FromEuler(0f, quarter * 90f, 0f);
}
