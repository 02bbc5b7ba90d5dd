namespace Kaudi.Core.Services;

/// <summary>How often each outcome of one kind of dice came up, against how often it should.</summary>
public sealed class ThrowTally
{
    private readonly long[] mCounts;

    public ThrowTally(string key, string title, IReadOnlyList<int> labels, IReadOnlyList<double> probabilities)
    {
        Key = key;
        Title = title;
        Labels = labels;
        Probabilities = probabilities;
        mCounts = new long[labels.Count];
    }

    /// <summary>The part of the stored keys that names this kind.</summary>
    public string Key { get; }

    public string Title { get; }

    /// <summary>The points each outcome stands for.</summary>
    public IReadOnlyList<int> Labels { get; }

    public IReadOnlyList<double> Probabilities { get; }

    public IReadOnlyList<long> Counts => mCounts;

    public long Total => mCounts.Sum();

    /// <summary>The chi-square test's p-value of the counts; 1 without any.</summary>
    public double PValue
    {
        get
        {
            var (statistic, freedom) = ChiSquare.Test(mCounts, Probabilities);
            return ChiSquare.PValue(statistic, freedom);
        }
    }

    public void Add(int outcome) => mCounts[outcome]++;

    public void Set(int outcome, long count) => mCounts[outcome] = count;

    public void Clear() => Array.Clear(mCounts);
}
