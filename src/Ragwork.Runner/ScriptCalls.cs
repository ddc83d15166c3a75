using System.Globalization;
using System.Reflection;
using Ragwork.Engine;

namespace Ragwork.Runner;

/// <summary>
/// The test-only "call" step: runs a public operation of one of an object's components (or of the
/// object itself, such as SetActive) by name, as a level event bound to it would. The components
/// are tried in their order on the object, then the object, and the first operation of that name
/// whose parameters the arguments fit runs: true/false for a
/// bool, a whole number for an int (any number for a float or a double), text for a string, an
/// object's name for a scene object, a transform or a component of the parameter's type, null for
/// anything that may be empty. A missing object or operation, arguments that fit no overload, and
/// an operation that fails are each one log line; the run goes on.
/// </summary>
internal static class ScriptCalls
{
    // what every component has; a level event binds the game's own operations
    private static readonly HashSet<Type> Plumbing = [typeof(object), typeof(Component), typeof(Behaviour)];

    public static void Call(ObjectCall call)
    {
        var go = GameObject.Find(call.Object) ?? FindInactive(call.Object);
        if (go is null)
        {
            Warn($"no object named '{call.Object}' to call {call.Op} on");
            return;
        }

        // the components in their order, then the object itself (a level may bind SetActive)
        var named = new List<MethodInfo>();
        foreach (var c in go.Components.Where(static c => !c.IsDestroyed).Cast<object>().Append(go))
        {
            foreach (var m in c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (m.Name != call.Op || m.IsGenericMethodDefinition || m.IsSpecialName || Plumbing.Contains(m.DeclaringType!))
                {
                    continue;
                }

                named.Add(m);
                if (Fit(m.GetParameters(), call.Args) is { } args)
                {
                    Run(c, m, args, call);
                    return;
                }
            }
        }

        if (named.Count == 0)
        {
            var kinds = string.Join(", ", go.Components.Where(c => c is not Transform).Select(c => c.GetType().Name));
            Warn($"'{call.Object}' has no operation {call.Op} (its components: {kinds})");
            return;
        }

        var given = string.Join(", ", call.Args.Select(a => a switch { null => "null", string s => $"\"{s}\"", bool b => b ? "true" : "false", double d => d.ToString(CultureInfo.InvariantCulture), _ => a.ToString() }));
        var takes = string.Join(" or ", named.Select(m => $"({string.Join(", ", m.GetParameters().Select(p => $"{p.ParameterType.Name} {p.Name}"))})"));
        Warn($"{call.Object}.{call.Op} takes {takes}; the step gave ({given})");
    }

    private static void Run(object c, MethodInfo m, object?[] args, ObjectCall call)
    {
        try
        {
            m.Invoke(c, args);
        }
        catch (TargetInvocationException e)
        {
            var inner = e.InnerException ?? e;
            Warn($"{call.Object}.{call.Op} failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    /// <summary>The arguments converted to the parameters' types, or null when they do not fit.</summary>
    private static object?[]? Fit(ParameterInfo[] parameters, IReadOnlyList<object?> given)
    {
        if (parameters.Length != given.Count)
        {
            return null;
        }

        var args = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!Convert(given[i], parameters[i].ParameterType, out args[i]))
            {
                return null;
            }
        }

        return args;
    }

    private static bool Convert(object? value, Type type, out object? result)
    {
        result = null;
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        switch (value)
        {
            case null:
                return !type.IsValueType || plain != type;
            case bool b when plain == typeof(bool):
                result = b;
                return true;
            case double d when plain == typeof(int):
                var whole = Math.Round(d) == d && d >= int.MinValue && d <= int.MaxValue;
                result = whole ? (int)d : null;
                return whole;
            case double d when plain == typeof(float):
                result = (float)d;
                return true;
            case double d when plain == typeof(double):
                result = d;
                return true;
            case string s when plain == typeof(string):
                result = s;
                return true;
            case string s when plain == typeof(GameObject) || plain == typeof(Transform) || typeof(Component).IsAssignableFrom(plain):
                var go = GameObject.Find(s) ?? FindInactive(s);
                result = go is null ? null
                    : plain == typeof(GameObject) ? go
                    : plain == typeof(Transform) ? go.transform
                    : go.Components.FirstOrDefault(c => plain.IsInstanceOfType(c) && !c.IsDestroyed);
                return result is not null;
            default:
                return false;
        }
    }

    private static GameObject? FindInactive(string name)
    {
        foreach (var o in GameLoop.Current.Objects)
        {
            if (!o.IsDestroyed && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    private static void Warn(string what) =>
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[Sim] call at {ScriptPlayer.PlayTime:0.###} s: {what}; step skipped"));
}
