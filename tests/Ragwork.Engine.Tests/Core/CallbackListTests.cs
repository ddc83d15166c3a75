/*
 * Checks the order, error handling and mutation rules of callback lists, with and without an
 * argument. Listeners append to a local list of strings, so the order of calls can be compared
 * directly, while exceptions are looked up in the log that the fixture captures. One failing
 * listener must neither stop the others nor escape from Invoke.
 */
namespace Ragwork.Engine.Tests.Core;

public class CallbackListTests : CoreFixture
{
    [Fact]
    public void Callbacks_run_in_the_order_added_and_a_throwing_one_is_logged_while_the_rest_run()
    {
        var calls = new List<string>();
        var list = new LevelEvent();
        list.AddListener(() => calls.Add("a"));
        list.AddListener(() => throw new InvalidOperationException("listener failed"));
        list.AddListener(() => calls.Add("c"));

        list.Invoke();
        // The second run shows that a listener that threw stays registered, and is logged once per
        // run.
        list.Invoke();

        Assert.Equal(["a", "c", "a", "c"], calls);
        var logged = LoggedOf(LogKind.Exception).ToList();
        Assert.Equal(2, logged.Count);
        Assert.All(logged, e => Assert.Contains("listener failed", e.Message));
    }

    [Fact]
    public void A_list_with_an_argument_passes_it_to_every_callback_in_order()
    {
        var seen = new List<string>();
        var list = new CallbackList<int>();
        list.AddListener(v => seen.Add($"a{v}"));
        list.AddListener(_ => throw new InvalidOperationException("listener failed"));
        list.AddListener(v => seen.Add($"b{v}"));

        list.Invoke(4);

        Assert.Equal(["a4", "b4"], seen);
        Assert.Single(LoggedOf(LogKind.Exception));
    }

    [Fact]
    public void Remove_takes_out_the_last_added_occurrence_only()
    {
        var calls = new List<string>();
        var list = new CallbackList();
        void A() => calls.Add("a");
        void B() => calls.Add("b");
        list.AddListener(A);
        list.AddListener(B);
        list.AddListener(A);

        // From A, B, A this must leave A, B. Taking out the first occurrence would leave B, A and
        // the calls would read b, a.
        list.RemoveListener(A);
        // This lambda is a new delegate equal to none in the list, so removing it must change
        // nothing.
        list.RemoveListener(() => calls.Add("never added"));
        list.Invoke();
        Assert.Equal(["a", "b"], calls);

        list.RemoveAllListeners();
        list.Invoke();
        Assert.Equal(["a", "b"], calls);
        Assert.False(list.IsSet);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changes_made_during_an_invoke_apply_from_the_next_one(bool add)
    {
        var calls = new List<string>();
        var list = new CallbackList();
        void Late() => calls.Add("late");
        void Second() => calls.Add("second");
        // In the removal case Late is registered first, so it has already run when the next
        // callback removes it.
        if (!add)
        {
            list.AddListener(Late);
        }

        list.AddListener(() =>
        {
            calls.Add("first");
            if (add)
            {
                list.AddListener(Late);
            }
            else
            {
                // Second is still ahead in the running invoke and must be called once more despite
                // its removal, as firstRun shows.
                list.RemoveListener(Second);
                list.RemoveListener(Late);
            }
        });
        list.AddListener(Second);

        list.Invoke();
        var firstRun = calls.ToArray();
        calls.Clear();
        list.Invoke();

        if (add)
        {
            Assert.Equal(["first", "second"], firstRun);
            // The second run adds Late yet again, and the comparison covers the first three calls.
            Assert.Equal(["first", "second", "late"], calls.Take(3));
        }
        else
        {
            Assert.Equal(["late", "first", "second"], firstRun);
            Assert.Equal(["first"], calls);
        }
    }
}
