namespace Kaudi.Core.Services;

/// <summary>How often each outcome of one kind of dice came up, against how often it should.</summary>
public sealed class ThrowTally
{
    private readonly long[] mCounts;

    /// <summary>Per number of points, the outcome that stands for it, or -1.</summary>
    private readonly int[] mOutcomeOfPoints;

    public ThrowTally(string key, string title, IReadOnlyList<int> labels, IReadOnlyList<double> probabilities)
    {
        Key = key;
        Title = title;
        Labels = labels;
        Probabilities = probabilities;
        mCounts = new long[labels.Count];
        mOutcomeOfPoints = new int[labels.Count == 0 ? 0 : labels.Max() + 1];
        Array.Fill(mOutcomeOfPoints, -1);
        for (var i = labels.Count - 1; i >= 0; i--)
        {
            mOutcomeOfPoints[labels[i]] = i;
        }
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

    /// <summary>Counts the first outcome that stands for <paramref name="points"/>; points no outcome stands for are not counted.</summary>
    public void AddPoints(int points)
    {
        if ((uint)points < (uint)mOutcomeOfPoints.Length && mOutcomeOfPoints[points] >= 0)
        {
            mCounts[mOutcomeOfPoints[points]]++;
        }
    }

    public void Set(int outcome, long count) => mCounts[outcome] = count;

    public void Clear() => Array.Clear(mCounts);
}
