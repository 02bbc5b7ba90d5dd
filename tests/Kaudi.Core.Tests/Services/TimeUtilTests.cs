/*
 * Checks that seconds become minutes and seconds with the fraction dropped, so 3599.99 gives 59:59
 * and is not rounded up.
 */
using Kaudi.Core.Services;

namespace Kaudi.Core.Tests.Services;

public class TimeUtilTests
{
    [Theory]
    [InlineData(75.9f, "1:15")]
    [InlineData(5f, "0:05")]
    [InlineData(600f, "10:00")]
    [InlineData(0f, "0:00")]
    [InlineData(3599.99f, "59:59")]
    public void ProcessTimeShowsWholeMinutesAndTwoDigitSeconds(float seconds, string expected)
    {
        Assert.Equal(expected, TimeUtil.ProcessTime(seconds));
    }
}
