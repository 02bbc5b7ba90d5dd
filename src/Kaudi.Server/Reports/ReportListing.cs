/*
 * Prints the newest stored reports or feedback to a writer and returns an exit code, 0 after a
 * listing and 2 for a bad count. Run builds its own configuration and context, so no web host
 * starts, and uses ServerSetup.UseDatabase to choose the engine as the server does. The caller
 * must pass a command word first, because anything other than "reports" is listed as feedback.
 */
using System.Globalization;
using Kaudi.Server.Hosting;
using Kaudi.Server.Storage;
using Microsoft.EntityFrameworkCore;

namespace Kaudi.Server.Reports;

/// <summary>
/// Read-only listing for the developer: <c>reports [--count N]</c> or <c>feedback [--count N]</c>, newest
/// first, from the database the settings name.
/// </summary>
public static class ReportListing
{
    public const string REPORTS = "reports";
    public const string FEEDBACK = "feedback";
    public const int DEFAULT_COUNT = 20;
    private const int LINE_LENGTH = 300;

    public static async Task<int> Run(string[] args, TextWriter output)
    {
        // Later sources win: the command line over environment variables over the file. The
        // command word is dropped first, as it is not a setting.
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args[1..])
            .Build();
        // No count gives 20; "abc", "0" and "-3" all lead to the usage text.
        if (!int.TryParse(configuration["count"] ?? DEFAULT_COUNT.ToString(CultureInfo.InvariantCulture),
                NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || count < 1)
        {
            output.WriteLine("usage: Kaudi.Server reports|feedback [--count N]");
            return 2;
        }

        var storage = configuration.GetSection(StorageSettings.SECTION).Get<StorageSettings>() ?? new StorageSettings();
        var options = new DbContextOptionsBuilder<KaudiDbContext>();
        ServerSetup.UseDatabase(options, storage);
        await using var db = new KaudiDbContext(options.Options);
        if (args[0] == REPORTS)
        {
            // Newest is judged by Id, not by ReceivedAt, and the database applies the limit, so
            // only the rows to print are loaded.
            foreach (var r in await db.ErrorReports.AsNoTracking().OrderByDescending(r => r.Id).Take(count).ToListAsync())
            {
                output.WriteLine($"#{r.Id} {Time(r.ReceivedAt)} {r.a} {r.av} {r.s}.{r.m}: {OneLine(r.ms)}");
                output.WriteLine($"    device: {r.dm} / {r.dt} / {r.os}");
                if (r.st.Length > 0)
                {
                    output.WriteLine($"    stack: {OneLine(r.st)}");
                }
            }
        }
        else
        {
            foreach (var f in await db.Feedback.AsNoTracking().OrderByDescending(f => f.Id).Take(count).ToListAsync())
            {
                output.WriteLine($"#{f.Id} {Time(f.ReceivedAt)} {f.a} {f.av} <{f.e}>: {OneLine(f.m)}");
                output.WriteLine($"    device: {f.dm} / {f.dt} / {f.os}");
            }
        }

        return 0;
    }

    /// <summary>
    /// The quoted Z is literal text and converts nothing; it holds because the times are stored in
    /// UTC.
    /// </summary>
    private static string Time(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>The text on one line, control characters shown as spaces, cut to a readable length.</summary>
    private static string OneLine(string text)
    {
        // Each control character becomes one space, so "\r\n" gives two, and stored text can
        // neither break an entry's layout nor send control codes to the terminal.
        var line = new string(text.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
        return line.Length <= LINE_LENGTH ? line : line[..LINE_LENGTH] + "…";
    }
}
