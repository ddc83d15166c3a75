using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Level;

/// <summary>
/// Drives one level: starts its quests in order, counts the world's action words against the
/// current quest, owns the spawn point, runs hint mode and pulses the checkpoint material.
/// </summary>
public sealed partial class LevelController : Behaviour
{
    public static LevelController? Instance;

    public Quest[] quests = [];
    public int currentStep;
    public bool hintArrowActive;
    public Material? checkpointMaterial;
    public Color checkpointEmissionColor = Color.White;
    public Transform? hintArrowTransform;
    public Vector3 hintArrowOffset;
    public readonly CallbackList OnPlayerRespawn = new();
    public readonly CallbackList OnSpawnPointUpdate = new();
    public readonly List<string> actionsToComplete = [];
    public readonly List<string> actionsToStepBack = [];
    public Color baseCheckpointColor;
    public int hint;
    public bool debug;
    public readonly List<ObjectHighlight> highlightedObjects = [];
    public readonly List<ObjectHighlight> objectsToHighlight = [];
    public LevelEvent onRespawn = new();
    public bool completed;
    public Transform? checkpointSpawn;
    public GameObject? releasedObject;
    public bool isHinting;

    public Quest? currentQuest => null;

    public static void OnAction(string action)
    {
    }

    public void Action(string action)
    {
    }

    public void OnGrab(GameObject grabObject)
    {
    }

    public void OnRelease(GameObject grabObject, bool remove)
    {
    }

    public void UpdateTarget()
    {
    }

    public void Respawn()
    {
    }

    public void SetHint(int value)
    {
    }

    public void Hint(string hintText)
    {
    }

    public void Notification(string hint)
    {
    }

    public void SetTasks(List<string> toComplete, List<string> toStepback)
    {
    }

    public void SetSpawnPoint(Transform target)
    {
    }

    public void SpawnPlayerAt(Transform target)
    {
    }

    public void SpawnPlayerAt(Vector3 position, Vector3 rotation)
    {
    }

    public void SetPlayerGrab()
    {
    }

    public void SetPlayerHandsUp()
    {
    }

    public void SetPlayerHandsDown()
    {
    }

    public void SetPlayerRest()
    {
    }

    public void Release()
    {
    }

    public void ReleaseObject(GameObject obj)
    {
    }

    public void RemoveQuestObject(GameObject obj)
    {
    }

    public void TranslateReleasedObject(Transform targetPoint)
    {
    }

    public void FadeReleasedObject(GameObject obj)
    {
    }

    public void ClearReleasedObject()
    {
    }

    public void TeleportPlayerTo(Transform target)
    {
    }

    public void PlayerLock(bool value)
    {
    }

    public void GrabLeftHand(Engine.Physics.Rigidbody body)
    {
    }

    public void SetParentToNull(Transform node)
    {
    }

    public void Complete()
    {
    }

    public void Stepback()
    {
    }

    public void NextQuest()
    {
    }

    public void InitTasks()
    {
    }

    public void UpdateHintState()
    {
    }

    public void ShowWinScreen()
    {
    }
}
