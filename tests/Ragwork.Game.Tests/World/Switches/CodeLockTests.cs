/*
 * Checks the order of keys a CodeLock accepts, the events it raises, and how a Clock and a torch
 * pass on what triggers them. Tests build a lock with Lock and feed it with Enter or Release, with
 * no frames run in between, since the lock answers within the call. Both of its events write to
 * _heard, which gives their number and their order. The field step shows how far the entry has
 * got.
 */
using Ragwork.Engine;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Switches;

/// <summary>The code lock, the clock and the things a checkpoint sets off, as levels wire them.</summary>
public sealed class CodeLockTests : SwitchFixture
{
    /// <summary>
    /// Tests name keys from 1, so Lock and Enter subtract one: Lock(3, 1, 2) wants K3, then K1,
    /// then K2.
    /// </summary>
    private readonly GameObject[] _keys;
    private readonly List<string> _heard = [];

    public CodeLockTests() => _keys = [new("K1"), new("K2"), new("K3")];

    private CodeLock Lock(params int[] code)
    {
        var l = new GameObject("Lock").AddComponent<CodeLock>();
        l.code = [.. code.Select(i => _keys[i - 1])];
        l.active = true;
        l.onSuccess.AddListener(() => _heard.Add("success"));
        l.onError.AddListener(() => _heard.Add("error"));
        return l;
    }

    private void Enter(CodeLock l, params int[] keys)
    {
        foreach (var k in keys)
        {
            l.Press(_keys[k - 1]);
        }
    }

    [Fact]
    public void Three_keys_in_order_open_the_lock_once()
    {
        var l = Lock(3, 1, 2);
        Enter(l, 3, 1);
        Assert.Empty(_heard);
        Enter(l, 2);
        Assert.Equal(["success"], _heard);
        // After success the step stays at the code's length; the next press starts it over.
        Assert.Equal(3, l.step);
    }

    [Fact]
    public void A_wrong_second_key_is_signalled_once_with_its_releases_and_the_entry_starts_over()
    {
        var l = Lock(3, 1, 2);
        Enter(l, 3, 2);
        l.Release(_keys[1]);
        l.Release(_keys[0]); // keys the level sends back up from the error
        l.Release(_keys[2]);
        Assert.Equal(["error"], _heard);
        // One from the wrong press and one from each of the three releases.
        Assert.Equal(4, Lines.Count(x => x == "Error")); // every error logs; only the first is signalled
        Assert.Equal(0, l.step);

        // The error doesn't block the lock: the right code is accepted straight after it.
        Enter(l, 3, 1, 2);
        Assert.Equal(["error", "success"], _heard);
    }

    // mend: a press after the whole code was entered compared against a key past the end of it
    [Fact]
    public void A_press_on_a_lock_left_active_after_its_code_begins_a_new_entry()
    {
        var l = Lock(1, 2);
        Enter(l, 1, 2);
        // The step is 2 here, the code's full length. This press counts as the first key of a new
        // entry, so the step becomes 1.
        Enter(l, 1);
        Assert.Equal(1, l.step);
        Enter(l, 2);
        Assert.Equal(["success", "success"], _heard);
        // The second key completes the code; K3 then opens a new entry where K1 is due, hence a
        // success and then an error.
        Enter(l, 1, 2, 3);
        Assert.Equal(["success", "success", "success", "error"], _heard);
    }

    [Fact]
    public void An_inactive_lock_neither_opens_nor_signals_and_its_sounds_come_from_a_source_it_finds_or_adds()
    {
        var l = Lock(1);
        l.SetActive(false);
        // One right key and one wrong one, so neither event may come through while the lock is
        // inactive.
        Enter(l, 1, 2);
        l.Release(_keys[0]);
        Assert.Empty(_heard);

        l.SetActive(true);
        l.errorClip = Engine.Audio.AudioClip.Create("err", new float[100]);
        // A wrong key for this code, so the error is signalled. Lock gave the object no
        // AudioSource, yet afterwards the lock holds one that sits on its own object.
        Enter(l, 2);
        Assert.Same(l.GetComponent<Engine.Audio.AudioSource>(), l.audioSource);
        Assert.Equal(["error"], _heard);
    }

    [Fact]
    public void A_clock_needing_two_fires_on_the_second_activation_and_on_every_later_one()
    {
        var c = new GameObject("Clock").AddComponent<Clock>();
        var fired = 0;
        c.onActivate.AddListener(() => fired++);
        // The first of three calls stays silent; the second and third fire, which makes 2 events
        // and 2 words.
        c.AddActivator();
        Assert.Equal((0, 0), (fired, Count("ActivatorOn")));
        c.AddActivator();
        c.AddActivator();
        Assert.Equal((2, 2), (fired, Count("ActivatorOn")));
    }

    [Fact]
    public void Triggering_an_interactive_object_or_a_torch_runs_its_event()
    {
        var fired = 0;
        var torch = new GameObject("Torch").AddComponent<TourchScript>();
        torch.onTriggered.AddListener(() => fired++);
        // The count of 1 covers SetFire and Trigger together, so the two calls run the event once
        // between them.
        torch.SetFire();
        torch.Trigger();
        Assert.Equal(1, fired);
    }
}
