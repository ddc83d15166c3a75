using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.UI;

namespace Ragwork.Level;

/// <summary>
/// A place a quest asks the player, or one of its objects, to reach: a trigger volume with a
/// marker and an optional arrow that bobs and spins above it. What enters or leaves is told to
/// the level as action words.
/// </summary>
public sealed class Checkpoint : Behaviour
{
    /// <summary>The scene in which a reached player checkpoint goes away.</summary>
    public const string LavaTutorialScene = "1_Tutorial_Korvale_LavaScene";

    /// <summary>Waits for the current quest's objects rather than for the player alone.</summary>
    public bool triggerOnObjects;

    /// <summary>The name of one particular object this checkpoint reacts to.</summary>
    public string triggerOnObject = string.Empty;

    public Transform? arrowTranform;

    /// <summary>Amplitude of the arrow's bobbing (m).</summary>
    public float verticalMagnitude;

    /// <summary>Speed of the bobbing phase (rad/s).</summary>
    public float verticalSpeed;

    /// <summary>Spin of the arrow about its local vertical (degrees/s).</summary>
    public float rotationSpeed;

    public Renderer? renderer;
    public LevelEvent<GameObject> onObjectReach = new();
    public LevelEvent<GameObject> onObjectLeft = new();

    /// <summary>The arrow's local position when the level started.</summary>
    public Vector3 basePosition;

    /// <summary>The bobbing phase (rad).</summary>
    public float position;

    public GameObject? triggeredObject;

    private AudioSource? _audioSource;

    protected override void Start()
    {
        if (arrowTranform is not { IsDestroyed: false } arrow)
        {
            return;
        }

        // the arrow keeps its authored local scale as its world scale, whatever the checkpoint's own
        basePosition = arrow.LocalPosition;
        var scale = arrow.LocalScale;
        arrow.SetParent(null, true);
        arrow.LocalScale = scale;
        arrow.SetParent(transform, true);
    }

    protected override void Update()
    {
        var k = Time.DeltaTime;
        position += k * verticalSpeed;
        if (arrowTranform is not { IsDestroyed: false } arrow)
        {
            return;
        }

        var e = arrow.LocalEulerAngles;
        arrow.LocalEulerAngles = new Vector3(e.X, e.Y + (rotationSpeed * k), e.Z);
        arrow.LocalPosition = basePosition + new Vector3(0f, MathF.Sin(position) * verticalMagnitude, 0f);
    }

    protected override void OnTriggerEnter(Collider other) => ObjectEntered(other.gameObject);

    protected override void OnTriggerExit(Collider other) => ObjectLeft(other.gameObject);

    /// <summary>Something entered the volume: the player, a quest object, or the awaited object.</summary>
    public void ObjectEntered(GameObject other)
    {
        if (other.GetComponent<Player>() is not null)
        {
            LevelController.OnAction("ReachCheckpoint");

            // a player checkpoint in the lava tutorial goes once reached; an object checkpoint
            // stays, since its quest ends only when its object is brought there
            if (!triggerOnObjects && InLavaTutorial)
            {
                gameObject.SetActive(false);
            }

            if (triggerOnObjects)
            {
                if (renderer is not null)
                {
                    renderer.enabled = false;
                }

                arrowTranform?.gameObject.SetActive(false);
            }

            LevelController.Instance?.UpdateTarget();
        }

        if (triggerOnObjects && IsQuestObject(other))
        {
            triggeredObject = other;
            onObjectReach.Invoke(other);
            LevelController.OnAction("QuestObjectReachCheckpoint");
            return;
        }

        if (!string.IsNullOrEmpty(triggerOnObject) && other.Name == triggerOnObject)
        {
            onObjectReach.Invoke(other);
        }
    }

    /// <summary>Something left the volume: only a quest object of an object checkpoint matters.</summary>
    public void ObjectLeft(GameObject other)
    {
        if (!triggerOnObjects || !IsQuestObject(other))
        {
            return;
        }

        triggeredObject = other;
        onObjectLeft.Invoke(other);
        triggeredObject = null;
        LevelController.OnAction("QuestObjectExitCheckpoint");
    }

    private static bool IsQuestObject(GameObject go) => LevelController.Instance?.currentQuest is { } quest && quest.questObjects.Contains(go);

    private static bool InLavaTutorial => GameLoop.HasCurrent && GameLoop.Current.Scenes.ActiveScene.Name == LavaTutorialScene;

    public void PlayClip(AudioClip clip)
    {
        _audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        _audioSource.PlayOneShot(clip);
    }

    /// <summary>Switches the object off (despite the name it only ever deactivates).</summary>
    public void SetObjectActive(GameObject obj) => obj.SetActive(false);

    public void StopHighlight(GameObject obj) => obj.GetComponent<ObjectHighlight>()?.HighlightStop();

    /// <summary>Shrinks the object away when it can.</summary>
    public void FadeObject(GameObject obj) => obj.GetComponent<Fade3D>()?.Fade();
}
