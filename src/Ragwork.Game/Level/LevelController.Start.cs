using System.Collections;
using System.Numerics;
using Ragwork.Audio;
using Ragwork.Meta;

namespace Ragwork.Level;

// The start routine: the first quest, and the replay of a saved level being continued.
public sealed partial class LevelController
{
    private IEnumerator StartLevel()
    {
        SetHint(0);
        InitTasks();
        NextQuest();
        yield return null;

        if (SaveManager.Instance is not { loading: true } save)
        {
            yield break;
        }

        save.LoadLevel();
        AudioController.Instance?.SetMuteSFX(true);

        // the finished quests are replayed without their delays; actions are dropped meanwhile,
        // since the manager is still loading
        var completedQuests = save.saveFile.completedQuests;
        for (var i = 0; i < completedQuests && currentStep < quests.Length; i++)
        {
            CompleteCurrent();
            yield return null;
            currentQuest?.End();
            yield return null;
            currentStep += 1;
            NextQuest();
            yield return null;
        }

        var position = save.saveFile.playerPosition;
        if (position.Length() > 0f)
        {
            SpawnPlayerAt(position + Vector3.UnitY, save.saveFile.playerRotation);
        }

        AudioController.Instance?.SetMuteSFX(false);
        save.loading = false;

        // (no loading screen exists yet to close, here or half a second later)
    }
}
