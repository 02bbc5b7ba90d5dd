namespace Kaudi.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Kaudi.Cli simulate|bench");
        return args.Length == 0 ? 2 : 0;
    }
}
