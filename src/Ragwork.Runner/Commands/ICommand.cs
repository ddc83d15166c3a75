using System.Globalization;

namespace Ragwork.Runner.Commands;

/// <summary>One command of the executable. It checks its own arguments up front, so a typo costs one line on standard error and exit code 2, never a half-done run.</summary>
public interface ICommand
{
    string Name { get; }

    string Usage { get; }

    /// <summary>What the command does and what its options mean, for its --help.</summary>
    string Help { get; }

    int Run(string[] args);
}

/// <summary>A command-line mistake: printed as one line, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Reads "--name value" pairs and flags.</summary>
public sealed class ArgReader
{
    private readonly Dictionary<string, string?> _values = [];

    public ArgReader(string[] args, IReadOnlySet<string> valued, IReadOnlySet<string> flags)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (flags.Contains(a))
            {
                _values[a] = null;
                continue;
            }

            if (!valued.Contains(a))
            {
                throw new UsageException($"unknown argument '{a}'");
            }

            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new UsageException($"{a} needs a value");
            }

            _values[a] = args[++i];
        }
    }

    public bool Has(string name) => _values.ContainsKey(name);

    public string? Text(string name) => _values.GetValueOrDefault(name);

    public string Required(string name) => Text(name) ?? throw new UsageException($"{name} is required");

    /// <summary>A decimal number within min..max (checked before it is narrowed to a float).</summary>
    public float Number(string name, float fallback, float min, float max)
    {
        var t = Text(name);
        if (t is null)
        {
            return fallback;
        }

        if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ||
            !double.IsFinite(v) || v < min || v > max)
        {
            throw new UsageException($"{name} must be a number from {min} to {max}, not '{t}'");
        }

        return (float)v;
    }

    /// <summary>A whole number within min..max, read exactly (a float would round large ones together).</summary>
    public int Integer(string name, int fallback, int min, int max)
    {
        var t = Text(name);
        if (t is null)
        {
            return fallback;
        }

        if (!long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            throw new UsageException($"{name} must be a whole number from {min} to {max}, not '{t}'");
        }

        return (int)v;
    }
}
