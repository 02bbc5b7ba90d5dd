using System.Globalization;

namespace Kaudi.Core.Services;

public static class TimeUtil
{
    /// <summary>Minutes and seconds of a duration, e.g. 75.9 gives "1:15".</summary>
    public static string ProcessTime(float time)
    {
        var seconds = (int)time;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }
}
