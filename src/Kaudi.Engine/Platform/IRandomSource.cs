namespace Kaudi.Engine.Platform;

/// <summary>Uniform random numbers.</summary>
public interface IRandomSource
{
    /// <summary>A whole number in [min, max).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A real number in [min, max].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A real number in [0, 1].</summary>
    float Value { get; }
}
