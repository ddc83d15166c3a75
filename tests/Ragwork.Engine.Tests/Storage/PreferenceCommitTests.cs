/*
 * Runs grouped writes against a real preference file in a temporary folder and looks at that file
 * during and after the group. Each look goes through a new store, because the writing store would
 * answer from memory. Dispose removes the folder afterwards.
 */
using Ragwork.Engine.Storage;

namespace Ragwork.Engine.Tests.Storage;

/// <summary>A group of writes reaches the file in one save, whether groups nest or a write fails halfway.</summary>
public sealed class PreferenceCommitTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragwork-commit-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)] // only the outermost group saves
    [InlineData(false, true)] // a failing write still leaves the store writing on every change again
    public void The_file_holds_none_of_a_groups_writes_until_the_group_ends(bool nested, bool fails)
    {
        var store = new PlainPreferenceStore(_folder);
        store.SetInt("a", 0);
        var seen = new List<string>();
        void Look() => seen.Add(OnDisk());

        var run = () => PreferenceCommit.Run(store, () =>
        {
            store.SetInt("a", 1);
            Look();
            if (nested)
            {
                PreferenceCommit.Run(store, () => store.SetInt("b", 1));
                // The inner group has ended here, yet its write to b must still be missing from
                // the file.
                Look();
            }

            store.SetInt("c", 1);
            Look();
            if (fails)
            {
                throw new InvalidOperationException("halfway");
            }
        });
        if (fails)
        {
            Assert.Throws<InvalidOperationException>(run);
        }
        else
        {
            run();
        }

        Assert.All(seen, s => Assert.Equal("a=0 b=0 c=0", s));
        // The writes made before the exception are saved too, so the failing case expects the same
        // text as the plain one.
        Assert.Equal(nested ? "a=1 b=1 c=1" : "a=1 b=0 c=1", OnDisk());
        Assert.True(store.AutoSave);
        // With saving on every change restored, this write leaves nothing pending.
        store.SetInt("d", 1);
        Assert.False(store.IsDirty);
    }

    private string OnDisk()
    {
        var disk = new PlainPreferenceStore(_folder);
        return $"a={disk.GetInt("a")} b={disk.GetInt("b")} c={disk.GetInt("c")}";
    }
}
