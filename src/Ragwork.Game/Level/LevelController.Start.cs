using System.Collections;
using System.Numerics;
using Ragwork.Audio;
using Ragwork.Engine;
using Ragwork.Meta;

namespace Ragwork.Level;

// The start routine: the first quest, and the replay of a saved level being continued.
public sealed partial class LevelController
{
    // the save manager whose restore this level runs, until the restore has ended one way or another
    private SaveManager? _restoring;

    private IEnumerator StartLevel()
    {
        SetHint(0);
        InitTasks();
        NextQuest();
        yield return null;

        if (SaveManager.Instance is not { loading: true } save)
        {
            yield return Wait.Seconds(0.5f);
            Loading.Close();
            yield break;
        }

        // however the restore ends (done, failed, or the level gone meanwhile) the level takes
        // actions and saves again afterwards, with the sound back on
        _restoring = save;
        try
        {
            save.LoadLevel();
            AudioController.Instance?.SetMuteSFX(true);

            // the finished quests are replayed without their delays; actions are dropped
            // meanwhile, since the manager is still loading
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
        }
        finally
        {
            EndRestore();
            Loading.Close();
        }
    }

    private void EndRestore()
    {
        if (_restoring is not { } save)
        {
            return;
        }

        _restoring = null;
        AudioController.Instance?.SetMuteSFX(false);
        save.loading = false;
    }
}
