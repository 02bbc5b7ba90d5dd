namespace Kaudi.Engine.Time;

/// <summary>
/// The smaller and larger of two game times, without the NaN and signed-zero care of <see cref="Math.Min(double, double)"/>:
/// game times are never NaN and never negative zero, and these run several times a frame.
/// </summary>
internal static class TimeMath
{
    public static double Earlier(double a, double b) => b < a ? b : a;

    public static double Later(double a, double b) => b > a ? b : a;
}
