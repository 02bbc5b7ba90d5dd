using Kaudi.Server.Hosting;
using Kaudi.Server.Reports;

namespace Kaudi.Server;

public static class Program
{
    /// <summary>Serves, or with "reports" / "feedback" lists the latest ones stored and exits.</summary>
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] is ReportListing.REPORTS or ReportListing.FEEDBACK)
        {
            return await ReportListing.Run(args, Console.Out);
        }

        var app = ServerSetup.Build(args);
        await ServerSetup.PrepareDatabase(app.Services);
        await app.RunAsync();
        return 0;
    }
}
