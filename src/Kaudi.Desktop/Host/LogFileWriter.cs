using System.Globalization;
using Kaudi.Core.Services;
using Kaudi.Engine.Platform;

namespace Kaudi.Desktop.Host;

/// <summary>Writes every message of the app's log to a file of lines, errors also to standard error.</summary>
internal sealed class LogFileWriter(RotatingFile file, TimeProvider clock)
{
    public const string FILE_NAME = "kaudi.log";

    public void Write(string message, string stackTrace, LogType type)
    {
        var time = clock.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        var line = time + " " + type + " " + message.ReplaceLineEndings(" | ");
        if (type is LogType.Error or LogType.Exception)
        {
            line += " | " + stackTrace.ReplaceLineEndings(" | ");
            Console.Error.WriteLine(line);
        }

        file.Append(line);
    }
}
