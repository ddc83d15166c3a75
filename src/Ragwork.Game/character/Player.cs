/*
 * Gathers the character's body transforms, camera, input and grab state in one component; the
 * class itself assigns none of them, so other code must fill them in before use.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Character;

/// <summary>The character's central component (skeleton).</summary>
public class Player : Respawnable
{
    public static Player? instance;
    /// <summary>
    /// Static, so its entries outlast any single player's lifetime.
    /// </summary>
    public static readonly List<Player> all = [];

    public CameraController? cameraController;
    public Transform? hatParent;
    public Transform? pelvis;
    public Transform? head;
    public PlayerAnimation animation;
    public bool grounded;
    public bool isClimbing;
    public GrabController? grabController;
    public InputManager? input;

    public Vector3 velocity => Vector3.Zero;

    /// <summary>
    /// Moves the transform at once in world space; rotation is untouched.
    /// </summary>
    public void SetPosition(Vector3 pos) => transform.Position = pos;

    public void Kill(Vector3 force)
    {
    }
}
