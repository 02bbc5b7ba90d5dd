using Kaudi.Desktop.Host;

namespace Kaudi.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
            options.CheckFiles();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("kaudi: " + e.Message);
            Console.Error.WriteLine("usage: Kaudi.Desktop [--size WxH] [--profile DIR] [--script FILE] [--bench-frames N] [--demo VARIANT [--view 2d|3d]]");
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
