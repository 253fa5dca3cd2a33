using System.Numerics;

namespace TwinFronts.Cli;

/// <summary>
/// Counts of non-negative values in fixed memory: values below 2^(subBits+1) have a bucket each,
/// above that every doubling is split into 2^subBits equal buckets, so a bucket is at most
/// 1/2^subBits of its start wide. Values past the cap are counted as the cap.
/// </summary>
internal sealed class LogHistogram
{
    private readonly int _subBits;
    private readonly long _cap;
    private readonly long[] _buckets;

    public LogHistogram(int subBits, long cap)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subBits);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(subBits, 24);
        ArgumentOutOfRangeException.ThrowIfNegative(cap);
        _subBits = subBits;
        _cap = cap;
        _buckets = new long[BucketOf(cap, subBits, cap) + 1];
    }

    /// <summary>Values counted so far.</summary>
    public long Count { get; private set; }

    public void Add(long value)
    {
        _buckets[BucketOf(value)]++;
        Count++;
    }

    /// <summary>
    /// The middle of the bucket holding the value below which the share <paramref name="p"/> of
    /// the values lies, as the sorted list's element at ceil(p n) would be; 0 when nothing was counted.
    /// </summary>
    public double Percentile(double p)
    {
        if (Count == 0)
            return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank)
                return Middle(i);
        }
        return Middle(_buckets.Length - 1);
    }

    public int BucketOf(long value) => BucketOf(value, _subBits, _cap);

    public double Middle(int bucket) => Middle(bucket, _subBits);

    /// <summary>The bucket of <paramref name="value"/> in a histogram of <paramref name="subBits"/> and <paramref name="cap"/>.</summary>
    public static int BucketOf(long value, int subBits, long cap)
    {
        long v = Math.Clamp(value, 0, cap);
        if (v < 2L << subBits)
            return (int)v;
        int shift = 63 - BitOperations.LeadingZeroCount((ulong)v) - subBits;
        return (shift << subBits) + (int)(v >> shift);
    }

    /// <summary>The middle of a bucket's range: its one value for the small ones.</summary>
    public static double Middle(int bucket, int subBits)
    {
        if (bucket < 2 << subBits)
            return bucket;
        int shift = (bucket >> subBits) - 1;
        long low = (long)(bucket - (shift << subBits)) << shift;
        return low + ((1L << shift) - 1) / 2.0;
    }
}
