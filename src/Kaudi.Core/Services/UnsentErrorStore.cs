using System.Text;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Services;

/// <summary>
/// Error reports that could not be sent, kept under the stored setting "error": records separated
/// by "§", seven fields each separated by "|". No field may hold either separator, so "|" becomes "/"
/// and "§" becomes "$" in every field. The store keeps at most <see cref="MAX_RECORDS"/> records and
/// <see cref="MAX_CHARS"/> characters, dropping the oldest first, and is written to disk once per change.
/// </summary>
public sealed class UnsentErrorStore
{
    public const string PREF_KEY = "error";
    public const char RECORD_SEPARATOR = '§';
    public const char FIELD_SEPARATOR = '|';
    public const int FIELD_COUNT = 7;
    public const int MAX_RECORDS = 50;
    public const int MAX_CHARS = 200_000;

    private readonly PrefsStore mPrefs;
    private readonly List<ErrorRecord> mRecords = [];
    private readonly List<int> mCorruptFieldCounts = [];

    public UnsentErrorStore(PrefsStore prefs)
    {
        mPrefs = prefs;
        Read(SettingsKeys.UnsentErrors.Read(prefs));
    }

    /// <summary>The kept reports, oldest first.</summary>
    public IReadOnlyList<ErrorRecord> Records => mRecords;

    /// <summary>Field counts of the stored records that did not have seven fields, in stored order.</summary>
    public IReadOnlyList<int> CorruptFieldCounts => mCorruptFieldCounts;

    /// <summary>Keeps a report; the kept record, which the other operations are given to name it.</summary>
    public ErrorRecord Add(ErrorRecord record)
    {
        var kept = Clean(record);
        mRecords.Add(kept);
        Write();
        return kept;
    }

    /// <summary>Removes a kept record (once sent again); false when it was no longer kept.</summary>
    public bool Remove(ErrorRecord record)
    {
        var index = IndexOf(record);
        if (index < 0)
        {
            return false;
        }

        mRecords.RemoveAt(index);
        Write();
        return true;
    }

    /// <summary>Puts <paramref name="replacement"/> in the place of a kept record, or at the end when it is gone.</summary>
    public ErrorRecord Replace(ErrorRecord record, ErrorRecord replacement)
    {
        var kept = Clean(replacement);
        var index = IndexOf(record);
        if (index < 0)
        {
            mRecords.Add(kept);
        }
        else
        {
            mRecords[index] = kept;
        }

        Write();
        return kept;
    }

    /// <summary>Drops the records of other versions and forgets the corrupt ones, in one write.</summary>
    public void DropAllBut(string version)
    {
        var removed = mRecords.RemoveAll(r => r.Version != version);
        if (removed > 0 || mCorruptFieldCounts.Count > 0)
        {
            mCorruptFieldCounts.Clear();
            Write();
        }
    }

    /// <summary>One record as stored: its fields without separators, joined by "|".</summary>
    public static string Format(ErrorRecord record)
    {
        var text = new StringBuilder();
        Append(text, record.Version);
        foreach (var field in new[] { record.Script, record.Method, record.Message, record.StackTrace, record.GameInformation, record.MultiplayerInformation })
        {
            text.Append(FIELD_SEPARATOR);
            Append(text, field);
        }

        return text.ToString();
    }

    private int IndexOf(ErrorRecord record) => mRecords.FindIndex(r => ReferenceEquals(r, record));

    private static void Append(StringBuilder text, string? field)
    {
        foreach (var c in field ?? "")
        {
            text.Append(c switch
            {
                FIELD_SEPARATOR => '/',
                RECORD_SEPARATOR => '$',
                _ => c,
            });
        }
    }

    private static ErrorRecord Clean(ErrorRecord record)
    {
        var fields = Format(record).Split(FIELD_SEPARATOR);
        return FromFields(fields);
    }

    private static ErrorRecord FromFields(string[] fields) =>
        new(fields[0], fields[1], fields[2], fields[3], Absent(fields[4]), Absent(fields[5]), Absent(fields[6]));

    private static string? Absent(string field) => field.Length == 0 ? null : field;

    private void Read(string stored)
    {
        if (stored.Length == 0)
        {
            return;
        }

        foreach (var text in stored.Split(RECORD_SEPARATOR))
        {
            var fields = text.Split(FIELD_SEPARATOR);
            if (fields.Length == FIELD_COUNT)
            {
                mRecords.Add(FromFields(fields));
            }
            else
            {
                mCorruptFieldCounts.Add(fields.Length);
            }
        }
    }

    private void Write()
    {
        var texts = mRecords.Select(Format).ToList();
        var length = texts.Sum(t => t.Length + 1);
        var drop = 0;
        while (drop < texts.Count && (texts.Count - drop > MAX_RECORDS || length > MAX_CHARS))
        {
            length -= texts[drop].Length + 1;
            drop++;
        }

        mRecords.RemoveRange(0, drop);
        texts.RemoveRange(0, drop);
        if (texts.Count == 0)
        {
            mPrefs.DeleteKey(PREF_KEY);
        }
        else
        {
            SettingsKeys.UnsentErrors.Write(mPrefs, string.Join(RECORD_SEPARATOR, texts));
        }

        mPrefs.SaveToDisk();
    }
}
