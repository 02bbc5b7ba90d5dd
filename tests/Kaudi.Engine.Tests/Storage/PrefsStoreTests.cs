/*
 * Covers the preference store on its two backends: a JSON file for what must survive on disk, and
 * memory for the rules on values, defaults and writes. Save changes the values held in memory, and
 * SaveToDisk passes them to the backend. Tests that check the disk open a second PrefsStore with a
 * new backend on the same path, so the values cannot come from the first store's memory.
 */
using Kaudi.Engine.Storage;

namespace Kaudi.Engine.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own folder,
    /// and Dispose deletes it afterwards.
    /// </summary>
    private readonly string mFolder = Directory.CreateTempSubdirectory("kaudi-prefs-").FullName;

    private string StorePath => Path.Combine(mFolder, "prefs.json");

    public void Dispose() => Directory.Delete(mFolder, true);

    [Fact]
    public void EveryTypeSurvivesAWriteAndARead()
    {
        var store = new PrefsStore(new JsonFilePrefsBackend(StorePath));
        store.Save("i", 42);
        store.Save("f", 0.19607843f);
        store.Save("s", "खिलाड़ी \"1\"");
        store.Save("b", true);
        store.SaveToDisk();
        var read = new PrefsStore(new JsonFilePrefsBackend(StorePath));
        Assert.Equal(42, read.Load("i", 0));
        Assert.Equal(0.19607843f, read.Load("f", 0f));
        Assert.Equal("खिलाड़ी \"1\"", read.Load("s", ""));
        Assert.True(read.Load("b", false));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void BoolIsStoredAsOneOrZeroAndReadTrueOnlyForOne(int stored, bool expected)
    {
        var store = new PrefsStore(new MemoryPrefsBackend());
        store.Save("flag", stored);
        // The default is the opposite of the expected result, so a load that fell back to it would
        // fail. A stored 2 therefore reads as false, not as missing.
        Assert.Equal(expected, store.Load("flag", !expected));
        store.Save("flag", true);
        Assert.Equal(1, store.Load("flag", 0));
    }

    [Fact]
    public void AbsentKeysAndKeysOfAnotherTypeGiveTheDefault()
    {
        var store = new PrefsStore(new MemoryPrefsBackend());
        store.Save("n", 3);
        Assert.Equal(7, store.Load("missing", 7));
        // The stored int 3 is not converted to 3.0 or "3"; a key of another type counts as absent.
        Assert.Equal(1.5f, store.Load("n", 1.5f));
        Assert.Equal("x", store.Load("n", "x"));
        Assert.True(store.Load("missing", true));
    }

    [Theory]
    [InlineData("{\"a\": {\"i\": 1}, \"b\": {\"s\": \"half")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void AStoreThatDoesNotParseIsMovedAsideAndTheGameStartsWithDefaults(string content)
    {
        File.WriteAllText(StorePath, content);
        var backend = new JsonFilePrefsBackend(StorePath);
        var store = new PrefsStore(backend);
        Assert.Equal(5, store.Load("a", 5));
        Assert.NotNull(backend.ReadProblem);
        Assert.False(File.Exists(StorePath));
        // The text is kept unchanged under a numbered name, and the old path is free for the next
        // write.
        Assert.Equal(content, File.ReadAllText(StorePath + ".unreadable-1"));
        store.Save("a", 9);
        store.SaveToDisk();
        Assert.Equal(9, new PrefsStore(new JsonFilePrefsBackend(StorePath)).Load("a", 0));
    }

    [Fact]
    public void NothingIsWrittenUntilSaveToDiskAndOnlyWhenSomethingChanged()
    {
        var backend = new MemoryPrefsBackend();
        var store = new PrefsStore(backend);
        store.Save("a", 1);
        Assert.Equal(0, backend.WriteCount);
        store.SaveToDisk();
        // Saving the value the store already holds is not a change, so the next SaveToDisk leaves
        // the write count at 1.
        store.Save("a", 1);
        store.SaveToDisk();
        Assert.Equal(1, backend.WriteCount);
    }
}
