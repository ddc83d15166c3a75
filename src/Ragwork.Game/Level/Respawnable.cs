using System.Collections;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Meta;
using Ragwork.World;

namespace Ragwork.Level;

/// <summary>
/// A movable thing that comes back: it records a base placement, returns to it when the player
/// respawns or when it falls below the level's bottom bound, and re-bases when the spawn point
/// moves. The player derives from it.
/// </summary>
public class Respawnable : Behaviour
{
    /// <summary>Below this a level without a bottom bound counts as fallen out.</summary>
    public const float DefaultFloor = -200f;

    public Vector3 basePosition;
    public Quaternion baseRotation = Quaternion.Identity;
    public bool respawnOnPlayerRespawn = true;
    public Transform? bottomBound;
    private Rigidbody? _rigidbody;
    private bool _rigidbodyLooked;
    private Routine? lateBindRoutine;
    public bool binded;
    private Action? _respawnCallback;
    private Action? _rebaseCallback;
    private Action<SaveFile>? _saveCallback;
    private Action<SaveObject>? _loadCallback;

    public Rigidbody? rigidbody
    {
        get
        {
            if (!_rigidbodyLooked || (_rigidbody is not null && _rigidbody.IsDestroyed))
            {
                _rigidbody = GetComponent<Rigidbody>();
                _rigidbodyLooked = true;
            }

            return _rigidbody;
        }
    }

    /// <summary>True for the player, which the level respawns itself.</summary>
    protected virtual bool IsPlayer => false;

    protected override void Awake()
    {
        if (IsPlayer)
        {
            return;
        }

        SaveCurrentPosition();
        bottomBound = GameObject.FindWithTag("BottomBound")?.transform;
    }

    protected override void OnEnable()
    {
        if (IsPlayer)
        {
            return;
        }

        StopRoutine(lateBindRoutine);
        lateBindRoutine = StartRoutine(LateBind());
    }

    protected override void OnDisable()
    {
        if (IsPlayer)
        {
            OnPlayerDisable();
            return;
        }

        if (respawnOnPlayerRespawn && _respawnCallback is not null && LevelController.Instance is { } level)
        {
            level.OnPlayerRespawn.RemoveListener(_respawnCallback);
        }
    }

    protected virtual void OnPlayerDisable()
    {
    }

    // The level and its save manager may come after the object: bind once both exist. A bound
    // object stays bound; only its respawn is dropped while it is inactive (see OnDisable).
    private IEnumerator LateBind()
    {
        while (LevelController.Instance is null)
        {
            yield return null;
        }

        while (SaveManager.Instance is null)
        {
            yield return null;
        }

        if (respawnOnPlayerRespawn && !binded && LevelController.Instance is { } level && SaveManager.Instance is { } save)
        {
            _saveCallback ??= Save;
            _loadCallback ??= Load;
            _respawnCallback ??= Respawn;
            _rebaseCallback ??= SaveCurrentPosition;
            save.OnSave.AddListener(_saveCallback);
            save.OnLoad.AddListener(_loadCallback);
            level.OnPlayerRespawn.AddListener(_respawnCallback);
            level.OnSpawnPointUpdate.AddListener(_rebaseCallback);
            binded = true;
        }
    }

    protected override void Update()
    {
        var floor = bottomBound is not null && !bottomBound.IsDestroyed ? bottomBound.Position.Y : DefaultFloor;
        if (transform.Position.Y < floor)
        {
            Respawn();
        }

        OnUpdate();
    }

    public virtual void OnUpdate()
    {
    }

    public void SaveCurrentPosition()
    {
        basePosition = transform.Position;
        baseRotation = transform.Rotation;
    }

    /// <summary>Returns to base through the physics engine (lands on the next step).</summary>
    public virtual void Respawn(bool force)
    {
        if (rigidbody is { } rb)
        {
            rb.MovePosition(basePosition);
            rb.MoveRotation(baseRotation);
            rb.velocity = Vector3.Zero;
        }
        else
        {
            transform.SetPositionAndRotation(basePosition, baseRotation);
        }
    }

    /// <summary>Returns to base at once; linear velocities stop, spins are kept.</summary>
    public virtual void Respawn()
    {
        transform.SetPositionAndRotation(basePosition, baseRotation);
        if (rigidbody is not null)
        {
            foreach (var rb in GetComponentsInChildren<Rigidbody>(true))
            {
                rb.velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Moves the base to the spawn point and goes there.</summary>
    public virtual void Respawn(Transform spawnPoint)
    {
        basePosition = spawnPoint.Position;
        if (rigidbody is { } rb)
        {
            rb.MovePosition(basePosition);
        }
        else
        {
            transform.Position = basePosition;
        }
    }

    public virtual void OnOtherTriggerEnter(Collider other)
    {
    }

    protected override void OnTriggerEnter(Collider other) => OnOtherTriggerEnter(other);

    /// <summary>Adds this object's record to the file being written.</summary>
    public void Save(SaveFile saveFile) => saveFile.AddObject(this);

    /// <summary>Takes the record's state when it is this object's; in every case the present placement becomes the base.</summary>
    public void Load(SaveObject saveObject)
    {
        if (saveObject.indificator == name)
        {
            transform.Position = saveObject.position;
            transform.Rotation = EulerMath.FromEuler(saveObject.rotation);
            transform.LocalScale = saveObject.scale;
            if (rigidbody is { } rb)
            {
                rb.isKinematic = saveObject.isKinematic;
                rb.velocity = saveObject.velocity;
                rb.angularVelocity = saveObject.angularVelocity;
            }

            if (saveObject.isMined && GetComponent<Ore>() is { } ore)
            {
                ore.touchesToAction = 0;
                ore.OnFinishEvents();
            }

            SwitchOf()?.SetOn(saveObject.isOn);
            gameObject.SetActive(saveObject.isActive);
        }

        SaveCurrentPosition();
    }

    /// <summary>
    /// The switch whose state this object's record holds: its own, or, for the moving part of a
    /// button or lever (a cap, a handle), the activator above it that moves this very body.
    /// </summary>
    public InputActivator? SwitchOf()
    {
        if (GetComponent<InputActivator>() is { } own)
        {
            return own;
        }

        return rigidbody is { } rb && transform.parent?.GetComponentInParent<InputActivator>() is { } above && above.rigidbody == rb ? above : null;
    }

    public void RespawnInBelowBound(Transform? target)
    {
        if (target is not null && bottomBound is not null && target.Position.Y < bottomBound.Position.Y)
        {
            Respawn();
        }
    }

    public void LogID() => Log.Message($"{name} id {GetHashCode()}");
}
