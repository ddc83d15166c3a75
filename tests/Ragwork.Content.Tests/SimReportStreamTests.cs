using System.Text.Json;
using System.Text.Json.Nodes;
using Ragwork.Runner.Commands;
using Ragwork.Runner;

namespace Ragwork.Content.Tests;

public class SimReportStreamTests
{
    /// <summary>Hands the samples on to a report file and weighs the managed heap at two sample counts.</summary>
    private sealed class WeighingSink(ISimSampleSink inner, int early, int late) : ISimSampleSink
    {
        public int Count { get; private set; }

        public long EarlyHeap { get; private set; }

        public long LateHeap { get; private set; }

        public void Add(SimSample sample)
        {
            inner.Add(sample);
            Count++;
            if (Count == early)
            {
                EarlyHeap = GC.GetTotalMemory(forceFullCollection: true);
            }
            else if (Count == late)
            {
                LateHeap = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
    }

    [Fact]
    public void A_long_finely_sampled_run_streams_its_samples_and_the_heap_stays_flat()
    {
        var path = Path.Combine(Path.GetTempPath(), "ragwork-stream-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // five minutes at 60 samples a second; kept in memory, the 15,000 samples between the two
            // weighings hold over 9 MB (a playground sample is some 600 B of objects); streamed,
            // the heap grows by under 0.3 MB
            var options = new SimOptions { Scene = "playground", Seconds = 300f, SampleInterval = 1f / 60f, Track = ["Crate"] };
            SimReport report;
            WeighingSink sink;
            using (var file = SimReportFile.Create(path, options.Scene, options.Seconds))
            {
                sink = new WeighingSink(file, 2_000, 17_000);
                report = SimRunner.Run(options, sink);
                file.Commit(report);
            }

            Assert.Empty(report.Samples);
            Assert.True(sink.Count > 17_000, $"{sink.Count} samples");
            var growth = sink.LateHeap - sink.EarlyHeap;
            Assert.True(growth < 2_000_000, $"the heap grew by {growth / 1e6:0.0} MB over 15,000 samples");

            using var stream = File.OpenRead(path);
            using var doc = JsonDocument.Parse(stream);
            var samples = doc.RootElement.GetProperty("samples");
            Assert.Equal(sink.Count, samples.GetArrayLength());
            Assert.Equal(300.0, samples[sink.Count - 1].GetProperty("t").GetDouble(), 2);
            Assert.Equal(report.FixedSteps, doc.RootElement.GetProperty("fixedSteps").GetInt64());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_streamed_report_file_holds_what_the_in_memory_report_holds_in_the_documented_members()
    {
        var path = Path.Combine(Path.GetTempPath(), "ragwork-stream-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var err = new StringWriter();
            var old = Console.Error;
            Console.SetError(err);
            int code;
            try
            {
                code = new SimCommand().Run(["--scene", "sandbox", "--seconds", "4", "--track", "Ball,StackBox9", "--sample", "0.25", "--report", path]);
            }
            finally
            {
                Console.SetError(old);
            }

            Assert.True(code == 0, err.ToString());
            var memory = SimRunner.Run(new SimOptions { Scene = "sandbox", Seconds = 4f, Track = ["Ball", "StackBox9"], SampleInterval = 0.25f });
            var streamed = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            Assert.Equal(["scene", "seconds", "samples", "frames", "fixedSteps", "actions", "events", "log", "perf", "store"], streamed.Select(p => p.Key));
            Assert.Equal(17, streamed["samples"]!.AsArray().Count);
            Assert.Equal(WithoutPerf(SimReportWriter.ToJson(memory)), WithoutPerf(streamed.ToJsonString()));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Step_figures_come_from_a_bounded_histogram_with_the_99th_percentile_within_half_a_percent()
    {
        // a long run: warm-up steps are left out, the mean and allocation are exact, p99 is close
        var t = new StepTimings();
        var ms = new List<double>();
        var rand = new Random(7);
        for (var i = 0; i < 200_000; i++)
        {
            var v = i < StepTimings.WarmupSteps ? 50.0 : 0.05 + (rand.NextDouble() * rand.NextDouble() * 3.0);
            t.Add(v, i < StepTimings.WarmupSteps ? 1000 : i % 2);
            if (i >= StepTimings.WarmupSteps)
            {
                ms.Add(v);
            }
        }

        ms.Sort();
        var exact = ms[(int)Math.Ceiling(ms.Count * 0.99) - 1];
        var (mean, p99, bytes) = t.Figures();
        Assert.Equal(ms.Average(), mean, 6);
        Assert.InRange(p99, exact * 0.995, exact * 1.005);
        Assert.Equal(0.5, bytes, 3);

        // a short run counts every step and sorts them exactly
        var shortRun = new StepTimings();
        for (var i = 1; i <= 100; i++)
        {
            shortRun.Add(i, 8);
        }

        Assert.Equal((50.5, 99.0, 8.0), shortRun.Figures());
    }

    public static TheoryData<string, int, double, int, double, double> KnownRuns => new()
    {
        // 1000 counted steps: the 99th percentile is the 990th fastest
        { "990 fast, 10 slow: p99 is still a fast step", 990, 1.0, 10, 40.0, 1.0 },
        { "989 fast, 11 slow: p99 is a slow one", 989, 1.0, 11, 40.0, 40.0 },

        // every step alike: p99 is that step, not a bin's middle
        { "all alike", 1000, 2.5, 0, 0.0, 2.5 },

        // within the histogram's half a percent of a value between bins
        { "a value between bins", 995, 0.3333, 5, 7.0, 0.3333 },
    };

    [Theory]
    [MemberData(nameof(KnownRuns))]
    public void The_99th_percentile_of_known_step_times_is_the_990th_of_1000(string what, int fast, double fastMs, int slow, double slowMs, double expected)
    {
        // the warm-up steps are slow and left out: they must not move any figure
        var t = new StepTimings();
        for (var i = 0; i < StepTimings.WarmupSteps; i++)
        {
            t.Add(500.0, 4096);
        }

        // the slow steps come first, so order does not hide them
        for (var i = 0; i < slow; i++)
        {
            t.Add(slowMs, 0);
        }

        for (var i = 0; i < fast; i++)
        {
            t.Add(fastMs, 0);
        }

        var (mean, p99, bytes) = t.Figures();
        Assert.InRange(p99, expected * 0.995, expected * 1.005);
        Assert.Equal(((fast * fastMs) + (slow * slowMs)) / (fast + slow), mean, 9);
        Assert.Equal(0.0, bytes);
        Assert.True(p99 <= Math.Max(fastMs, slowMs), what);
    }

    private static string WithoutPerf(string json)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        o.Remove("perf");
        return o.ToJsonString();
    }
}
