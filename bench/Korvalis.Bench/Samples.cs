/*
 * Keeps samples in two parallel arrays, filled together through m_Count by Measure or Add, and
 * works out each figure from the filled part when it is read. Record no more samples than the
 * capacity, and at least one before reading a figure.
 */
using System.Diagnostics;
using System.Globalization;

namespace Korvalis.Bench;

/// <summary>Times and allocated bytes of repeated runs of one piece of work; reports medians.</summary>
internal sealed class Samples(int capacity)
{
    private readonly double[] m_Milliseconds = new double[capacity];
    private readonly long[] m_Bytes = new long[capacity];
    private int m_Count;

    public void Measure(Action work)
    {
        // Counts allocations of the calling thread only; both byte readings lie outside the timed
        // span.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        work();
        long end = Stopwatch.GetTimestamp();
        m_Bytes[m_Count] = GC.GetAllocatedBytesForCurrentThread() - bytes;
        m_Milliseconds[m_Count] = (end - start) * 1000.0 / Stopwatch.Frequency;
        m_Count++;
    }

    /// <summary>Records a run measured by the caller.</summary>
    public void Add(double milliseconds, long bytes)
    {
        m_Milliseconds[m_Count] = milliseconds;
        m_Bytes[m_Count] = bytes;
        m_Count++;
    }

    public double MedianMilliseconds => Percentile(m_Milliseconds, 0.5);

    public double P95Milliseconds => Percentile(m_Milliseconds, 0.95);

    public double MedianBytes => Percentile(Array.ConvertAll(m_Bytes, b => (double)b), 0.5);

    public long MaxBytes => m_Bytes.Take(m_Count).Max();

    private double Percentile(double[] values, double p)
    {
        // Take leaves out unfilled slots, whose zeros would pull the result down. For 600 samples
        // the median is the sorted value at index 300, the upper of the middle two.
        var sorted = values.Take(m_Count).Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    public static string Ms(double value) => value.ToString("0.000", CultureInfo.InvariantCulture);
}
