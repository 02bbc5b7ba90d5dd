/*
 * Runs the desktop app from the command line and turns the outcome into an exit code. Options are
 * parsed and their files checked before the host is created, so a bad argument ends with 2, while
 * a format or I/O failure during the run ends with 1.
 */
using Kaudi.Desktop.Host;

namespace Kaudi.Desktop;

public static class Program
{
    private const string USAGE =
        "usage: Kaudi.Desktop [--size WxH] [--profile DIR] [--script FILE] [--bench-frames N] [--msaa on|off] [--demo VARIANT [--view 2d|3d]] [--local-match K [--local-variant V] [--local-idle]] [--replay LOG]";

    public static int Main(string[] args)
    {
        // Looked for ahead of parsing, so help is printed even when other arguments are invalid.
        if (args.Any(arg => arg is "--help" or "-h"))
        {
            Console.WriteLine(USAGE);
            return 0;
        }

        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
            options.CheckFiles();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("kaudi: " + e.Message + " (see Kaudi.Desktop --help)");
            return 2;
        }

        try
        {
            return new DesktopHost(options).Run();
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("kaudi: " + e.Message);
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("kaudi: " + e.Message);
            return 1;
        }
    }
}
