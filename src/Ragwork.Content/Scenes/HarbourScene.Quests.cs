/*
 * Builds the harbour level's ordered quest list and wires it to the objects already placed in the
 * scene. Quests first makes the rows through Q, which adds any markers beyond the first as hint
 * targets, then fills in quest objects, hint targets and listeners by array index. Build calls it
 * once the boat, cart and mechanisms exist and while the controller's object is still inactive, so
 * the list is complete when that object is switched on.
 */
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Content.Scenes;

public sealed partial class HarbourScene
{
    /// <summary>Seconds between a quest's completion and the next one; the last waits longer before the win panel.</summary>
    public const float QuestDelay = 1f;
    public const float LastQuestDelay = 2f;

    /// <summary>
    /// Array order is play order, and the code after the array addresses quests by position, so
    /// inserting or moving a row means renumbering those indices. The spawn and checkpoint names
    /// must match the keys Build filled from SpawnPoints and Checkpoints, or the lookup throws.
    /// </summary>
    private static Quest[] Quests(LevelController level, Dictionary<string, Transform> spawns, Dictionary<string, Checkpoint> checkpoints, Boat boat, Cart cart, Works works)
    {
        var hands = KeyLabel(ControlNames.Hands);
        var quests = new[]
        {
            Q("Load the paddles into the punt", $"Put the hands out low (hold {hands}, mouse down), walk into a paddle on the quay and carry each onto the punt's glowing deck.", ["QuestObjectReachCheckpoint", "QuestObjectReachCheckpoint"], spawns["Spawn_Start"], boat.Hold),
            Q("Cast off", "Stand on the punt's glowing deck and walk on toward the bow into its lever: push it over to cast off.", ["ActivatorOn"], spawns["Spawn_Quay"]),
            Q("Cross to the jetty", "Ride the punt while the trolley tows it across, then step up onto the jetty's glowing marker.", ["ReachCheckpoint"], null, checkpoints["JettyCP"]),
            Q("Mine the ore and load the cart", "Take the pickaxe on the plateau, walk it hard into the glowing vein in the cliff three times, and hold the chunk out over the cart.", ["QuestObjectReachCheckpoint"], spawns["Spawn_Jetty"], cart.Hold),
            Q("Ride the cart to the gatehouse", $"Walk into the brake lever beside the cart to push it over and drop the chock, then follow the cart down into the gatehouse.", ["ReachCheckpoint"], null, checkpoints["GatehouseCP"]),
            Q("Open the gate with the dials", "Push each dial's arrow round by its knob, walking into it, until it meets the painted mark: the gate opens onto the ramp.", ["ReachCheckpoint"], spawns["Spawn_Gatehouse"], checkpoints["RampCP"]),
            Q("Drop a cannonball on the golem", $"Climb the ramp to the balcony, wait till the golem stands below and push a cannonball off its cup into the drop chute, or carry one over the rail with {hands}.", ["BossDie"], spawns["Spawn_Ramp"]),
        };

        // the paddles: carried to the hold, each is stowed on the punt's deck as it arrives
        foreach (var p in boat.Paddles)
        {
            quests[0].questObjects.Add(p);
            quests[0].hintTarget.Add(p.transform);
        }

        // The hold moves from the plain hint list to the grabbed one, leaving the paddles as the
        // plain targets.
        quests[0].hintTarget.Remove(boat.Hold.transform);
        quests[0].isGrabbedHintTarget.Add(boat.Hold.transform);
        boat.Hold.onObjectReach.AddListener(o =>
        {
            // The paddle is released while still active, and only then hidden and added to the
            // boat.
            level.ReleaseObject(o);
            o.SetActive(false);
            boat.Script.AddPaddle();
        });

        quests[1].hintTarget.Add(works.CastOffLever.transform);
        quests[3].questObjects.Add(works.OreChunk);
        // Clearing drops the cart's marker set through Q, so the plain targets become the pickaxe
        // and then the vein.
        quests[3].hintTarget.Clear();
        quests[3].hintTarget.Add(works.Pickaxe.transform);
        quests[3].hintTarget.Add(works.OreVein.transform);
        quests[3].isGrabbedHintTarget.Add(cart.Hold.transform);
        // Unlike a paddle, the chunk is only let go here and stays active.
        cart.Hold.onObjectReach.AddListener(level.ReleaseObject);
        quests[4].hintTarget.Insert(0, works.BrakeLever.transform);
        // Inserting at 0 and 1 puts the dials ahead of the ramp marker: DialA, DialB, RampCP.
        quests[5].hintTarget.Insert(0, works.DialA.transform);
        quests[5].hintTarget.Insert(1, works.DialB.transform);
        foreach (var ball in works.Cannonballs)
        {
            quests[6].questObjects.Add(ball);
            quests[6].hintTarget.Add(ball.transform);
        }

        quests[6].isGrabbedHintTarget.Add(works.Boss.transform);
        // Replaces the 1 s that Q gave the last quest with 2 s.
        quests[^1].delayOnComplete = LastQuestDelay;

        // every quest opens with its how-to line in the title, and puts its markers away when it ends
        foreach (var q in quests)
        {
            var header = q.taskHeader;
            q.onStart.AddListener(() => level.Notification(header));
            q.onEnd.AddListener(q.HideCheckpoints);
        }

        return quests;
    }

    // every marker of a quest is a hint target, not only the first
    private static Quest Q(string row, string header, string[] words, Transform? spawn = null, params Checkpoint[] checkpoints)
    {
        // This call already receives the first marker, so the loop starts at 1; with one marker or
        // none it adds nothing.
        var q = LevelKit.Quest(row, header, words, QuestDelay, spawn, checkpoints);
        for (var i = 1; i < checkpoints.Length; i++)
        {
            q.hintTarget.Add(checkpoints[i].transform);
        }

        return q;
    }

    // a key's label from the bindings in effect when the level is built
    private static string KeyLabel(string action) =>
        Keys.Label((ControlBindings.Current.Find(action) ?? GameControls.Defaults.Find(action))?.Key ?? Key.None);
}
