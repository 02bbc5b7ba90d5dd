using System.Globalization;

namespace Kaudi.Desktop.Host;

/// <summary>The command line of the desktop app.</summary>
internal sealed class DesktopOptions
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>The size came from --size, so the remembered window size is not used.</summary>
    public bool SizeGiven { get; private set; }

    public string? ProfileDirectory { get; private set; }

    public string? ScriptFile { get; private set; }

    public int BenchFrames { get; private set; }

    public int? DemoVariant { get; private set; }

    public bool? ThreeDimensional { get; private set; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with the reason when one is wrong.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException(name + " needs a value");
            switch (name)
            {
                case "--size":
                    var size = Value().Split('x');
                    if (size.Length != 2 || !int.TryParse(size[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(size[1], CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64)
                    {
                        throw new ArgumentException("--size wants WIDTHxHEIGHT, e.g. 1280x720");
                    }

                    options.Width = w;
                    options.Height = h;
                    options.SizeGiven = true;
                    break;
                case "--profile":
                    options.ProfileDirectory = Value();
                    break;
                case "--script":
                    options.ScriptFile = Value();
                    break;
                case "--bench-frames":
                    options.BenchFrames = int.TryParse(Value(), CultureInfo.InvariantCulture, out var frames) && frames > 0
                        ? frames
                        : throw new ArgumentException("--bench-frames wants a positive number");
                    break;
                case "--demo":
                    options.DemoVariant = int.TryParse(Value(), CultureInfo.InvariantCulture, out var variant) && variant is >= 0 and <= 5
                        ? variant
                        : throw new ArgumentException("--demo wants a game variant from 0 to 5");
                    break;
                case "--view":
                    options.ThreeDimensional = Value() switch
                    {
                        "2d" => false,
                        "3d" => true,
                        _ => throw new ArgumentException("--view wants 2d or 3d"),
                    };
                    break;
                default:
                    throw new ArgumentException("unknown option " + name);
            }
        }

        return options;
    }
}
