namespace Ragwork.Runner;

/// <summary>
/// The per-step cost of a run in a fixed amount of memory, however long the run: the mean time and
/// allocation are exact sums; the 99th percentile comes from a histogram of bins 1% wide on a log
/// scale (1 µs to 100 s), read at the bin's geometric middle, so it is within 0.5% of the exact
/// order statistic (and never outside the fastest and slowest step). The first
/// <see cref="WarmupSteps"/> steps are left out when the run has more than twice as many
/// (first contacts allocate); a shorter run counts them all.
/// </summary>
public sealed class StepTimings
{
    /// <summary>Steps before this many are left out of the figures of a long enough run.</summary>
    public const int WarmupSteps = 50;

    private const double LowestMs = 0.001;
    private const double BinRatio = 1.01;
    private static readonly double LogRatio = Math.Log(BinRatio);
    private static readonly int BinCount = (int)Math.Ceiling(Math.Log(100_000 / LowestMs) / LogRatio) + 1;

    private readonly long[] _bins = new long[BinCount];

    // the first steps wait here until it is known whether the run is long enough to leave them out
    private readonly (double Ms, long Bytes)[] _early = new (double, long)[WarmupSteps * 2];

    private long _steps;
    private long _counted;
    private double _sumMs;
    private long _sumBytes;
    private double _minMs = double.PositiveInfinity;
    private double _maxMs;

    /// <summary>Steps seen, warm or not.</summary>
    public long Steps => _steps;

    /// <summary>Records one step's wall time (ms) and managed allocation (bytes). Allocates nothing.</summary>
    public void Add(double ms, long bytes)
    {
        if (_steps < _early.Length)
        {
            _early[_steps++] = (ms, bytes);
            return;
        }

        if (_steps == _early.Length)
        {
            for (var i = WarmupSteps; i < _early.Length; i++)
            {
                Count(_early[i].Ms, _early[i].Bytes);
            }
        }

        _steps++;
        Count(ms, bytes);
    }

    /// <summary>The figures so far: mean ms, p99 ms, bytes per step.</summary>
    public (double MeanMs, double P99Ms, double BytesPerStep) Figures()
    {
        if (_steps <= _early.Length)
        {
            // a short run: every step counts, and so few are sorted exactly
            var all = _early.AsSpan(0, (int)_steps).ToArray();
            if (all.Length == 0)
            {
                return (0, 0, 0);
            }

            var ms = all.Select(s => s.Ms).Order().ToArray();
            return (ms.Average(), ms[(int)Rank(ms.Length) - 1], (double)all.Sum(s => s.Bytes) / all.Length);
        }

        var rank = Rank(_counted);
        long seen = 0;
        var p99 = _maxMs;
        for (var b = 0; b < _bins.Length; b++)
        {
            seen += _bins[b];
            if (seen >= rank)
            {
                p99 = Math.Clamp(LowestMs * Math.Pow(BinRatio, b - 0.5), _minMs, _maxMs);
                break;
            }
        }

        return (_sumMs / _counted, p99, (double)_sumBytes / _counted);
    }

    private static long Rank(long count) => (long)Math.Max(1, Math.Ceiling(count * 0.99));

    private void Count(double ms, long bytes)
    {
        _counted++;
        _sumMs += ms;
        _sumBytes += bytes;
        _minMs = Math.Min(_minMs, ms);
        _maxMs = Math.Max(_maxMs, ms);

        // bin b holds LowestMs·r^(b−1) < ms ≤ LowestMs·r^b; bin 0 everything faster
        var b = ms <= LowestMs ? 0 : (int)Math.Ceiling(Math.Log(ms / LowestMs) / LogRatio);
        _bins[Math.Clamp(b, 0, _bins.Length - 1)]++;
    }
}
