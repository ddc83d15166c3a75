using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.Character;

/// <summary>
/// Reports to the player how hard the character's body as a whole was stopped in the last physics
/// step, which its impact check turns into going limp after a hard landing or a crash. Only the
/// braking of the body's mean motion counts: a jump's take-off, a push or a kick speeds the body up
/// and is no blow, and the parts' own contacts are no measure either, since the feet slap the
/// ground at high speed on every jump landing while the body hardly stops.
/// </summary>
public sealed class ImpactReporter : Behaviour
{
    /// <summary>Impulse reported per m/s of braking: a landing from about 5 m is a blow of 30 on its own.</summary>
    public float blowMass = 5f;

    private Player? _player;
    private Vector3 _lastVelocity;
    private bool _measured;
    private int _placements;

    protected override void Start() => _player = GetComponent<Player>();

    protected override void FixedUpdate()
    {
        if (_player is null || _player.mass <= 0f)
        {
            return;
        }

        var v = _player.velocity;

        // a teleport stops the body without any blow
        if (!_measured || _placements != _player.placements)
        {
            _placements = _player.placements;
            _measured = true;
            _lastVelocity = v;
            return;
        }

        var p = _lastVelocity;
        _lastVelocity = v;
        var speed = p.Length();
        if (speed < 1e-4f)
        {
            return;
        }

        var braking = Math.Clamp(-Vector3.Dot(v - p, p / speed), 0f, speed);
        if (braking > 0f)
        {
            _player.ReceiveImpulse(new Vector3(braking * blowMass, 0f, 0f));
        }
    }
}
