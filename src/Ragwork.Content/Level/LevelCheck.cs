using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Ragwork.Engine;
using Ragwork.World;

namespace Ragwork.Content.Level;

/// <summary>
/// The content check: faults in a built level that its mechanisms would not survive. It finds
/// <list type="bullet">
/// <item>a lab bar whose <see cref="LabProgress.timeToComplete"/> is 0 or less (it would divide by it);</item>
/// <item>a generator whose <see cref="Generator.timeToOverload"/> is 0 or less while its overload can
/// be switched on: <see cref="Generator.canOverload"/> set, or a level event bound to a callback
/// that calls its <see cref="Generator.SetCanOverload"/> with true or with a value not written in
/// the callback (one that passes a plain false is a coolant and harmless). A callback counts
/// when it calls SetCanOverload itself, as a lambda or a method group; its generator is the one
/// it is bound to, or the one it loads from the variables it captured; when the receiver comes
/// from anywhere else (a local, an array, a call), every generator it captured is taken as a
/// target. Calls made through another method are not followed;</item>
/// <item>a dial whose <see cref="ArrowScript.targetAngle"/> is not a multiple of 15° (its snap
/// could never lock it).</item>
/// </list>
/// Each problem is one line naming the object. Building a scene of the catalogue logs each one.
/// </summary>
public static class LevelCheck
{
    private static readonly MethodInfo SetCanOverload = typeof(Generator).GetMethod(nameof(Generator.SetCanOverload))!;
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The problems of the scene's objects, in the order the objects were built.</summary>
    public static IReadOnlyList<string> Problems(Scene scene)
    {
        var components = new List<Component>();
        foreach (var go in GameLoop.Current.Objects)
        {
            if (!go.IsDestroyed && go.Scene == scene)
            {
                components.AddRange(go.Components.Where(c => !c.IsDestroyed));
            }
        }

        return Problems(components);
    }

    /// <summary>The problems of these components.</summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<Component> components)
    {
        var enabling = OverloadTargets(components);
        var problems = new List<string>();
        foreach (var c in components)
        {
            switch (c)
            {
                case LabProgress lab when !(lab.timeToComplete > 0f):
                    problems.Add(Line(lab, $"timeToComplete is {N(lab.timeToComplete)} s; a lab bar needs a time above 0"));
                    break;
                case Generator gen when !(gen.timeToOverload > 0f) && (gen.canOverload || enabling.Contains(gen)):
                    var why = gen.canOverload ? "canOverload is set" : "a level event switches its overload on";
                    problems.Add(Line(gen, $"timeToOverload is {N(gen.timeToOverload)} s while {why}; it needs a time above 0, or its overload never switched on"));
                    break;
                case ArrowScript dial when !OnGrid(dial.targetAngle):
                    problems.Add(Line(dial, $"targetAngle {N(dial.targetAngle)}° is not a multiple of 15°, so the dial can never lock"));
                    break;
            }
        }

        return problems;
    }

    /// <summary>Checks the scene just built and logs each problem as a warning.</summary>
    public static void Report(Scene scene)
    {
        foreach (var p in Problems(scene))
        {
            Log.Warning(p);
        }
    }

    private static bool OnGrid(float angle)
    {
        if (!float.IsFinite(angle))
        {
            return false;
        }

        var steps = angle / 15.0;
        return Math.Abs(steps - Math.Round(steps)) < 1e-4;
    }

    private static string Line(Component c, string what) => $"[LevelCheck] {c.gameObject.Name} ({c.GetType().Name}): {what}";

    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The generators some level event may switch the overload of on.</summary>
    private static HashSet<Generator> OverloadTargets(IReadOnlyList<Component> components)
    {
        var targets = new HashSet<Generator>(ReferenceEqualityComparer.Instance);
        foreach (var c in components)
        {
            foreach (var (_, e) in LevelEvents.Of(c))
            {
                foreach (var d in e.Listeners)
                {
                    SwitchedOn(d, targets);
                }
            }
        }

        return targets;
    }

    /// <summary>
    /// Adds the generators whose SetCanOverload the callback calls with anything but a written
    /// false. The receiver is followed through the fields the callback loads from its target (a
    /// closure, and the closures it nests); one it cannot follow counts as any generator captured.
    /// </summary>
    private static void SwitchedOn(Delegate d, HashSet<Generator> into)
    {
        var method = d.Method;
        if (method == SetCanOverload)
        {
            Captured(d.Target, into, depth: 0);
            return;
        }

        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return;
        }

        var before = OpCodes.Nop;
        object? loaded = null;
        Generator? receiver = null;
        for (var i = 0; i < il.Length;)
        {
            var value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            if (!OpCodesByValue.TryGetValue(value, out var op))
            {
                return;
            }

            var at = i + op.Size;
            var token = at + 4 <= il.Length ? BitConverter.ToInt32(il, at) : 0;
            if (op == OpCodes.Ldarg_0)
            {
                loaded = method.IsStatic ? null : d.Target;
            }
            else if (op == OpCodes.Ldfld || op == OpCodes.Ldsfld)
            {
                var f = ResolveField(method, token);
                loaded = f is null ? null
                    : f.IsStatic ? f.GetValue(null)
                    : loaded is not null && f.DeclaringType!.IsInstanceOfType(loaded) ? f.GetValue(loaded) : null;
                receiver = loaded as Generator ?? receiver;
            }
            else if ((op == OpCodes.Call || op == OpCodes.Callvirt) && ResolveMethod(method, token) == SetCanOverload)
            {
                if (before != OpCodes.Ldc_I4_0)
                {
                    if (receiver is not null)
                    {
                        into.Add(receiver);
                    }
                    else
                    {
                        Captured(d.Target, into, depth: 0);
                    }
                }

                receiver = null;
            }

            before = op;
            i = at + OperandSize(op, il, at);
        }
    }

    private static FieldInfo? ResolveField(MethodInfo method, int token)
    {
        try
        {
            return method.Module.ResolveField(token, method.DeclaringType?.GetGenericArguments(), method.GetGenericArguments());
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException)
        {
            return null;
        }
    }

    private static MethodBase? ResolveMethod(MethodInfo method, int token)
    {
        try
        {
            return method.Module.ResolveMethod(token, method.DeclaringType?.GetGenericArguments(), method.GetGenericArguments());
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException)
        {
            return null;
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + (4 * (at + 4 <= il.Length ? BitConverter.ToInt32(il, at) : 0)),
        _ => 4,
    };

    /// <summary>The generators a callback's target is, or holds in its captured variables (closures nest).</summary>
    private static void Captured(object? target, HashSet<Generator> into, int depth)
    {
        switch (target)
        {
            case null:
                return;
            case Generator g:
                into.Add(g);
                return;
            case Generator?[] gens:
                foreach (var g in gens)
                {
                    if (g is not null)
                    {
                        into.Add(g);
                    }
                }

                return;
        }

        var type = target.GetType();
        if (depth > 3 || type.GetCustomAttribute<CompilerGeneratedAttribute>() is null)
        {
            return;
        }

        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Captured(f.GetValue(target), into, depth + 1);
        }
    }
}
