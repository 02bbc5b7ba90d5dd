/*
 * Turns a log of JSON lines into GameLog objects in one forward pass. Read parses a line, branches
 * on its "e" text and gathers events until an end line, another start line or the end of input
 * closes the game. The field helpers return a value of the expected type or throw what Refused
 * builds, so a bad line stops the reading and no partial list comes back. The line number is
 * handed down for that message.
 */
using System.Globalization;
using System.Text.Json;

namespace Kaudi.Core.Replays;

/// <summary>
/// Reads logs in the trace format: one JSON object a line, each game from its <c>start</c> line to
/// its <c>end</c>. Anything else (a line that is not such an object, an unknown kind, a game's line
/// before any start, a field missing or of the wrong kind) refuses the whole log with the line's number.
/// </summary>
public static class GameLogReader
{
    /// <summary>The longest line a log may have.</summary>
    public const int MAX_LINE_CHARS = 1 << 16;

    /// <summary>
    /// Kinds that GameTrace writes but no GameLogEvent carries; their fields are not read, though
    /// they still need a start line before them.
    /// </summary>
    private static readonly string[] IGNORED_KINDS = ["capture", "finish", "error"];

    /// <summary>
    /// The list returned holds at least one game, since an input without any throws;
    /// GameLogKeeper.Resume relies on that when it takes index 0.
    /// </summary>
    public static IReadOnlyList<GameLog> Read(TextReader reader)
    {
        var games = new List<GameLog>();
        GameLogStart? start = null;
        var events = new List<GameLogEvent>();
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }

            if (line.Length > MAX_LINE_CHARS)
            {
                throw Refused(number, "is too long");
            }

            using var document = Parse(line, number);
            var root = document.RootElement;
            var kind = Text(root, "e", number);
            if (kind == "start")
            {
                if (start is not null)
                {
                    // A start while a game is open means the earlier one never reached its end:
                    // start, throw, start, end gives two games, the first with a null ranking. The
                    // events are copied because the list is cleared and used again.
                    games.Add(new GameLog(start, [.. events], null));
                }

                start = ReadStart(root, number);
                events.Clear();
                continue;
            }

            // This also refuses lines that follow an end line without a new start.
            if (start is null)
            {
                throw Refused(number, "comes before the game's start line");
            }

            switch (kind)
            {
                case "throw":
                    events.Add(new GameLogEvent(GameLogEvent.EventKind.Throw, number, Int(root, "p", number), Ints(root, "dice", number), Flags(root, "cowries"), 0, false, 0));
                    break;
                case "move":
                    events.Add(new GameLogEvent(GameLogEvent.EventKind.Move, number, Int(root, "p", number), [], [], Int(root, "piece", number), Flag(root, "group", number), Int(root, "type", number)));
                    break;
                case "pass":
                    events.Add(new GameLogEvent(GameLogEvent.EventKind.Pass, number, Int(root, "p", number), [], [], 0, false, 0));
                    break;
                case "end":
                    games.Add(new GameLog(start, [.. events], Ints(root, "ranking", number)));
                    start = null;
                    events.Clear();
                    break;
                default:
                    if (!IGNORED_KINDS.Contains(kind))
                    {
                        throw Refused(number, $"has the unknown kind '{kind}'");
                    }

                    break;
            }
        }

        // Input that stops in mid-game still yields that game, with a null ranking; resuming a
        // saved game depends on it.
        if (start is not null)
        {
            games.Add(new GameLog(start, [.. events], null));
        }

        // Reached only when the input has no lines or just blank ones, since any other first line
        // opens a game or is refused.
        if (games.Count == 0)
        {
            throw new GameLogException("the log holds no game (no start line)");
        }

        return games;
    }

    public static IReadOnlyList<GameLog> ReadFile(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader);
    }

    private static GameLogStart ReadStart(JsonElement root, int line)
    {
        var options = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!root.TryGetProperty("options", out var table) || table.ValueKind != JsonValueKind.Object)
        {
            throw Refused(line, "has no options");
        }

        foreach (var option in table.EnumerateObject())
        {
            // Flags and numbers share one int table: true becomes 1, false 0, and 4 stays 4. A
            // number such as 2.5, or one beyond 32 bits, fails TryGetInt32 and drops to the
            // refusal. A name that appears twice keeps its last value.
            options[option.Name] = option.Value.ValueKind switch
            {
                JsonValueKind.True => 1,
                JsonValueKind.False => 0,
                JsonValueKind.Number when option.Value.TryGetInt32(out var value) => value,
                _ => throw Refused(line, $"has an option '{option.Name}' that is neither a flag nor a whole number"),
            };
        }

        // A missing longDiceModel reads as 0 and a missing seed, salt or commitment as empty text,
        // but one that is present with the wrong type is refused.
        return new GameLogStart(
            Int(root, "game", line),
            Int(root, "variant", line),
            Int(root, "boardType", line),
            Int(root, "diceType", line),
            Int(root, "numberOfDice", line),
            root.TryGetProperty("longDiceModel", out _) ? Int(root, "longDiceModel", line) : 0,
            OptionalText(root, "seed", line),
            OptionalText(root, "salt", line),
            OptionalText(root, "commitment", line),
            options,
            Ints(root, "players", line));
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it; one that is not an object is
    /// disposed here. Nesting deeper than 8 levels raises JsonException and is refused like broken
    /// syntax; GameTrace's start line needs 4 (line, board, seats, seat).
    /// </summary>
    private static JsonDocument Parse(string line, int number)
    {
        try
        {
            var document = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                return document;
            }

            document.Dispose();
        }
        catch (JsonException)
        {
            // Refused below, the same as a line that is not an object.
        }

        throw Refused(number, "is not a JSON object");
    }

    private static string Text(JsonElement root, string name, int line) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw Refused(line, $"has no text '{name}'");

    private static string OptionalText(JsonElement root, string name, int line) =>
        root.TryGetProperty(name, out _) ? Text(root, name, line) : "";

    private static int Int(JsonElement root, string name, int line) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw Refused(line, $"has no whole number '{name}'");

    private static bool Flag(JsonElement root, string name, int line) =>
        root.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw Refused(line, $"has no flag '{name}'");

    private static int[] Ints(JsonElement root, string name, int line)
    {
        if (!root.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            throw Refused(line, $"has no list '{name}'");
        }

        return [.. array.EnumerateArray().Select(item =>
            item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var number) ? number : throw Refused(line, $"has a '{name}' entry that is not a whole number"))];
    }

    /// <summary>
    /// Takes no line number because it refuses nothing: GameTrace writes cowries only for cowrie
    /// dice, so a missing list gives an empty array, and an entry counts as set only when it is
    /// true.
    /// </summary>
    private static bool[] Flags(JsonElement root, string name) =>
        root.TryGetProperty(name, out var array) && array.ValueKind == JsonValueKind.Array
            ? [.. array.EnumerateArray().Select(item => item.ValueKind == JsonValueKind.True)]
            : [];

    private static GameLogException Refused(int line, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"line {line} {what}: this is not a Kaudi game log"));
}
