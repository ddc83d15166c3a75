using Jitter2;

namespace Ragwork.Bench;

// the game's Ragwork.World namespace would hide the physics world here
using World = Jitter2.World;

/// <summary>
/// Bytes allocated per step over a big pile's life, engine and raw side by side: falling,
/// settling, falling asleep, lying asleep, woken, and asleep again, twice over (the second time
/// every pool has already met its largest crowd).
/// </summary>
internal static class PileLife
{
    private const int Window = 25;

    private static AllocationTicks? _ticks;

    /// <summary>With ticks, each window also names the types the runtime's allocation samples caught.</summary>
    public static void Run(int boxes, bool ticks = false)
    {
        using var sampler = ticks ? new AllocationTicks() : null;
        _ticks = sampler;
        var layout = Layouts.PileOf(boxes);
        using var engine = EngineScene.Pile(layout);
        using var raw = RawScene.Pile(layout);
        Console.WriteLine($"life of a {layout.Count}-box pile: bytes per step in windows of {Window} steps");
        Console.WriteLine("  steps        phase            engine B/step   raw B/step   engine active/contacts   raw active/contacts");
        var step = 0;
        _ticks?.Start();
        for (var cycle = 0; cycle < 2; cycle++)
        {
            var asleepFor = 0;
            while (asleepFor < 4 && step < 4000 * (cycle + 1))
            {
                Window_(engine, raw, ref step, cycle == 0 ? "fall, settle, sleep" : "woken, settle, sleep");
                asleepFor = engine.World.RawData.ActiveRigidBodies.Length == 0 ? asleepFor + 1 : 0;
            }

            // what Rigidbody.WakeUp does, for every box
            foreach (var w in new[] { engine.World, raw.World })
            {
                foreach (var b in w.RigidBodies)
                {
                    b.SetActivationState(true);
                }
            }
        }
    }

    private static void Window_(EngineScene engine, RawScene raw, ref int step, string phase)
    {
        var a = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(Window);
        var e = GC.GetAllocatedBytesForCurrentThread() - a;
        a = GC.GetAllocatedBytesForCurrentThread();
        raw.Run(Window);
        var r = GC.GetAllocatedBytesForCurrentThread() - a;
        Console.WriteLine(QuickMode.F($"  {step,5}-{step + Window,-5}  {phase,-20} {e / (double)Window,10:F1} {r / (double)Window,12:F1}   {Describe(engine.World),22}   {Describe(raw.World),18}"));
        if (_ticks is not null)
        {
            Console.WriteLine("      sampled: " + _ticks.Take());
        }
        step += Window;
    }

    private static string Describe(World w) => $"{w.RawData.ActiveRigidBodies.Length}/{w.RawData.ActiveContacts.Length}";
}
