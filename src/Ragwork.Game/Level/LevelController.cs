using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.Meta;

namespace Ragwork.Level;

/// <summary>
/// Drives one level: starts its quests in order, counts the world's action words against the
/// current quest, owns the spawn point, runs hint mode and pulses the checkpoint material.
/// The concerns live in partial files: quest stepping and counting, spawning, held objects,
/// hints, and the start routine.
/// </summary>
public sealed partial class LevelController : Behaviour
{
    private const string LogPrefix = "[Level Controller]: ";

    private static LevelController? _instance;

    static LevelController() => StaticState.Register(() => _instance = null, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>The level controller of the running level; null outside a level and once its scene is gone.</summary>
    public static LevelController? Instance
    {
        get => _instance is { IsDestroyed: false } l ? l : null;
        set => _instance = value;
    }

    public Quest[] quests = [];
    public int currentStep;
    public bool hintArrowActive;
    public Material? checkpointMaterial;
    public Color checkpointEmissionColor = Color.White;
    public Transform? hintArrowTransform;
    public Vector3 hintArrowOffset;

    /// <summary>Run when the player is spawned at a spawn point: bound respawnables return to their base.</summary>
    public readonly CallbackList OnPlayerRespawn = new();

    /// <summary>Run when the spawn point changes: bound respawnables take their present placement as base.</summary>
    public readonly CallbackList OnSpawnPointUpdate = new();

    /// <summary>What the current quest still needs (a working copy of its list).</summary>
    public readonly List<string> actionsToComplete = [];

    /// <summary>What still sends the level back one quest (a working copy).</summary>
    public readonly List<string> actionsToStepBack = [];

    public Color baseCheckpointColor;

    /// <summary>Hint mode: 0 off, 1 on until the current quest completes.</summary>
    public int hint;

    /// <summary>Log every action received.</summary>
    public bool debug;

    public readonly List<ObjectHighlight> highlightedObjects = [];
    public readonly List<ObjectHighlight> objectsToHighlight = [];

    /// <summary>Level actions run after every respawn.</summary>
    public LevelEvent onRespawn = new();

    /// <summary>The win screen has been shown.</summary>
    public bool completed;

    public Transform? checkpointSpawn;
    public GameObject? releasedObject;
    public bool isHinting;

    private Routine? hintRoutine;
    private Routine? completeRoutine;

    // the material whose own colour baseCheckpointColor holds, to be given back
    private Material? _baseColorOf;
    private bool _firstStepBackLogged;

    /// <summary>
    /// The quest at <see cref="currentStep"/>, or null past the last one; the first read past the
    /// last quest completes the level and shows the win screen.
    /// </summary>
    public Quest? currentQuest
    {
        get
        {
            if (currentStep >= 0 && currentStep < quests.Length)
            {
                return quests[currentStep];
            }

            if (!completed && currentStep >= quests.Length)
            {
                completed = true;
                ShowWinScreen();
            }

            return null;
        }
    }

    /// <summary>Sends an action word to the running level (it does nothing outside a level) and announces it to the tools that watch a run.</summary>
    public static void OnAction(string action)
    {
        if (string.IsNullOrEmpty(action))
        {
            return;
        }

        GameEvents.RaiseAction(action);
        Instance?.Action(action);
    }

    protected override void Awake()
    {
        Instance = this;

        // respawnables bind to both the level and the save manager; a level brings one along.
        // One left from an earlier level still holds that level's objects: start this one clean,
        // unless a level is being continued (whoever asked for that has prepared the manager).
        if (SaveManager.Instance is { } save)
        {
            if (!save.loading)
            {
                save.Clear();
            }
        }
        else
        {
            SaveManager.Ensure();
        }
    }

    protected override void OnEnable() => TakeCheckpointMaterial();

    // the marker material is shared with the scene's art: leave it as it was found
    protected override void OnDisable() => GiveBackCheckpointMaterial();

    private void TakeCheckpointMaterial()
    {
        GiveBackCheckpointMaterial();
        if (checkpointMaterial is not null)
        {
            baseCheckpointColor = checkpointMaterial.GetColor(Material.EmissionColorProperty);
            _baseColorOf = checkpointMaterial;
        }
    }

    private void GiveBackCheckpointMaterial()
    {
        _baseColorOf?.SetColor(Material.EmissionColorProperty, baseCheckpointColor);
        _baseColorOf = null;
    }

    protected override void Start() => StartRoutine(StartLevel());

    protected override void OnDestroy()
    {
        EndRestore();
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void Update()
    {
        PulseCheckpoints();
        UpdateHintArrow();
    }

    private void PulseCheckpoints()
    {
        if (checkpointMaterial is null)
        {
            return;
        }

        // a material given (or changed) after the level woke is taken as found, too
        if (checkpointMaterial != _baseColorOf)
        {
            TakeCheckpointMaterial();
        }

        var t = Time.FrameTime % 2.0;
        var p = (float)(t <= 1.0 ? t : 2.0 - t);
        var target = checkpointEmissionColor * p;
        var current = checkpointMaterial.GetColor(Material.EmissionColorProperty);
        checkpointMaterial.SetColor(Material.EmissionColorProperty, Color.Lerp(current, target, Math.Clamp(2f * Time.DeltaTime, 0f, 1f)));
    }

    private void UpdateHintArrow()
    {
        if (hintArrowTransform is not { IsDestroyed: false } arrow)
        {
            return;
        }

        var target = hintArrowActive ? currentQuest?.currentTarget : null;
        var anchor = Player.instance is { } player ? player.hatParent ?? player.head ?? player.transform : null;
        if (target is null || target.IsDestroyed || anchor is null)
        {
            SetArrowShown(false);
            return;
        }

        SetArrowShown(true);
        arrow.SetPositionAndRotation(anchor.Position + hintArrowOffset, anchor.Rotation);
        if (Vector3.DistanceSquared(arrow.Position, target.Position) > 1e-8f)
        {
            arrow.LookAt(target.Position);
        }
    }

    private void SetArrowShown(bool value)
    {
        if (hintArrowTransform is { IsDestroyed: false } arrow && arrow.gameObject.ActiveSelf != value)
        {
            arrow.gameObject.SetActive(value);
        }
    }
}
