using System.Globalization;
using Kaudi.Engine.Storage;

namespace Kaudi.Engine.Tests.Storage;

/// <summary>
/// Run as a child process by the kill test: writes one generation of the store after another, each
/// through the JSON backend, and prints the number of every generation whose write has returned.
/// </summary>
public static class PrefsWriterProgram
{
    public const string WRITER_ARGUMENT = "prefs-writer";
    public const string GENERATION = "generation";

    private const int KEYS = 300;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != WRITER_ARGUMENT)
        {
            return 2;
        }

        var backend = new JsonFilePrefsBackend(args[1]);
        for (var generation = 1; ; generation++)
        {
            backend.Write(StoreOf(generation));
            Console.Out.WriteLine(generation.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The whole store of one generation; every value tells the generation it belongs to.</summary>
    public static Dictionary<string, PrefValue> StoreOf(int generation)
    {
        var store = new Dictionary<string, PrefValue> { [GENERATION] = PrefValue.Of(generation) };
        for (var i = 0; i < KEYS; i++)
        {
            var key = "key_" + i.ToString("D3", CultureInfo.InvariantCulture);
            store[key] = (i % 3) switch
            {
                0 => PrefValue.Of(generation * 1000 + i),
                1 => PrefValue.Of(generation + (i / 1000f)),
                _ => PrefValue.Of("खिलाड़ी " + generation.ToString(CultureInfo.InvariantCulture) + new string('x', i % 40)),
            };
        }

        return store;
    }
}
