using System.Numerics;

namespace Ragwork.Common;

/// <summary>
/// Weighted running averages over short caller-owned histories. Runs every physics step, so
/// nothing here allocates once the lists have grown to their length.
/// </summary>
public static class Smoothing
{
    /// <summary>Short kernel; entry 0 weights the newest sample.</summary>
    public static readonly float[] smoothingKernel = { 0.4f, 0.3f, 0.2f, 0.1f };

    /// <summary>Linear fall-off over ten samples: 10, 9, …, 1.</summary>
    public static readonly float[] smoothingKernelMid = BuildMid();

    /// <summary>Thirty samples weighted (30 − k)² · (k + 1), peaking a few samples back.</summary>
    public static readonly float[] smoothingKernelBig = BuildBig();

    /// <summary>Rising weights k · 0.1 + 1 over a thousand samples.</summary>
    public static readonly float[] decayKernel = BuildDecay();

    private static float[] BuildMid()
    {
        var kernel = new float[10];
        for (int k = 0; k < kernel.Length; k++)
        {
            kernel[k] = 10 - k;
        }

        return kernel;
    }

    private static float[] BuildBig()
    {
        var kernel = new float[30];
        for (int k = 0; k < kernel.Length; k++)
        {
            // Integer product first so the weights are exact.
            int weight = (30 - k) * (30 - k) * (k + 1);
            kernel[k] = weight;
        }

        return kernel;
    }

    private static float[] BuildDecay()
    {
        var kernel = new float[1000];
        for (int k = 0; k < kernel.Length; k++)
        {
            kernel[k] = k * 0.1f + 1f;
        }

        return kernel;
    }

    public static float FillValue(List<float> list, float value) => FillValue(list, value, smoothingKernel.Length);

    public static float FillValueMid(List<float> list, float value) => FillValue(list, value, smoothingKernelMid.Length);

    public static float FillValueBig(List<float> list, float value) => FillValue(list, value, smoothingKernelBig.Length);

    public static float FillValue(List<float> list, float value, ReadOnlySpan<float> kernel) => FillValue(list, value, kernel.Length);

    /// <summary>Replaces the history with <paramref name="count"/> copies of <paramref name="value"/>.</summary>
    public static float FillValue(List<float> list, float value, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++)
        {
            list.Add(value);
        }

        return value;
    }

    public static Vector3 FillValue(List<Vector3> list, Vector3 value) => FillValue(list, value, smoothingKernel.Length);

    public static Vector3 FillValueMid(List<Vector3> list, Vector3 value) => FillValue(list, value, smoothingKernelMid.Length);

    public static Vector3 FillValueBig(List<Vector3> list, Vector3 value) => FillValue(list, value, smoothingKernelBig.Length);

    public static Vector3 FillValue(List<Vector3> list, Vector3 value, ReadOnlySpan<float> kernel) => FillValue(list, value, kernel.Length);

    public static Vector3 FillValue(List<Vector3> list, Vector3 value, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++)
        {
            list.Add(value);
        }

        return value;
    }

    public static float SmoothValue(List<float> list, float value) => SmoothValue(list, value, smoothingKernel);

    public static float SmoothValueMid(List<float> list, float value) => SmoothValue(list, value, smoothingKernelMid);

    public static float SmoothValueBig(List<float> list, float value) => SmoothValue(list, value, smoothingKernelBig);

    /// <summary>
    /// Adds <paramref name="value"/> as the newest sample and returns the kernel-weighted mean. Early
    /// on, with fewer samples than weights, only the weights in use count, so the first values are not pulled toward 0.
    /// </summary>
    public static float SmoothValue(List<float> list, float value, ReadOnlySpan<float> kernel)
    {
        list.Insert(0, value);
        if (list.Count > kernel.Length)
        {
            list.RemoveAt(list.Count - 1);
        }

        float sum = 0f;
        float weights = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            sum += kernel[i] * list[i];
            weights += kernel[i];
        }

        return sum / weights;
    }

    public static Vector3 SmoothValue(List<Vector3> list, Vector3 value) => SmoothValue(list, value, smoothingKernel);

    public static Vector3 SmoothValueMid(List<Vector3> list, Vector3 value) => SmoothValue(list, value, smoothingKernelMid);

    public static Vector3 SmoothValueBig(List<Vector3> list, Vector3 value) => SmoothValue(list, value, smoothingKernelBig);

    public static Vector3 SmoothValue(List<Vector3> list, Vector3 value, ReadOnlySpan<float> kernel)
    {
        list.Insert(0, value);
        if (list.Count > kernel.Length)
        {
            list.RemoveAt(list.Count - 1);
        }

        Vector3 sum = Vector3.Zero;
        float weights = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            sum += kernel[i] * list[i];
            weights += kernel[i];
        }

        return sum / weights;
    }

    /// <summary>
    /// Appends <paramref name="value"/> to an oldest-first history, dropping the oldest entries
    /// so it never holds more than <paramref name="maxCount"/>.
    /// </summary>
    public static void PushValue<T>(List<T> list, T value, int maxCount)
    {
        while (list.Count >= maxCount)
        {
            list.RemoveAt(0);
        }

        list.Add(value);
    }

    /// <summary>
    /// Plain mean of up to <paramref name="take"/> entries ending <paramref name="delay"/> entries
    /// before the end; the first entry when the delay reaches past the start, 0 when empty.
    /// </summary>
    public static float Average(List<float> list, int delay, int take)
    {
        int n = list.Count;
        if (n == 0)
        {
            return 0f;
        }

        if (delay >= n)
        {
            return list[0];
        }

        int end = n - delay;
        int start = Math.Max(0, end - take);
        float sum = 0f;
        for (int i = start; i < end; i++)
        {
            sum += list[i];
        }

        return sum / (end - start);
    }

    /// <summary>Drops up to <paramref name="samples"/> newest entries of an oldest-first history.</summary>
    public static void Unpush<T>(List<T> list, int samples)
    {
        for (int i = 0; i < samples && list.Count > 0; i++)
        {
            list.RemoveAt(list.Count - 1);
        }
    }
}
