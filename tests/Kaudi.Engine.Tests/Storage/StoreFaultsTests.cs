/*
 * Covers what the preference store does when its file, a value in it or the disk is bad. Damage is
 * kept as small as possible: one bad entry is dropped alone, a file that cannot be read is moved
 * aside, and a failed write leaves the previous file and the values in memory. Most tests put a
 * file or value in place, open a store on it, and check both the loaded values and what is left in
 * the folder. Write errors come from a stream factory given to the backend, with FullDiskStream
 * acting as a disk that runs out of space.
 */
using Kaudi.Engine.Storage;

namespace Kaudi.Engine.Tests.Storage;

public sealed class StoreFaultsTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("kaudi-faults-").FullName;

    private string StorePath => Path.Combine(mFolder, "prefs.json");

    public void Dispose() => Directory.Delete(mFolder, true);

    [Theory]
    [InlineData("null")]
    [InlineData("7")]
    [InlineData("\"text\"")]
    [InlineData("[1, 2]")]
    [InlineData("{}")]
    [InlineData("{\"q\": 1}")]
    [InlineData("{\"i\": null}")]
    [InlineData("{\"i\": \"12\"}")]
    [InlineData("{\"i\": 1.5}")]
    [InlineData("{\"i\": 2147483648}")]
    [InlineData("{\"i\": -1e300}")]
    [InlineData("{\"i\": [1]}")]
    [InlineData("{\"i\": 1, \"f\": 2}")]
    [InlineData("{\"f\": \"NaN\"}")]
    [InlineData("{\"f\": 1e39}")]
    [InlineData("{\"f\": true}")]
    [InlineData("{\"s\": 5}")]
    [InlineData("{\"s\": {\"s\": \"x\"}}")]
    [InlineData("{\"s\": \"\\uD800\"}")]
    public void AnEntryOfAnyWrongKindIsDroppedAloneAndTheOthersAreKept(string entry)
    {
        // The bad entry stands between good ones, so a reader that gave up at it would lose
        // "after" and "colour".
        File.WriteAllText(StorePath, "{\"before\": {\"i\": 7}, \"bad\": " + entry + ", \"after\": {\"s\": \"खिलाड़ी\"}, \"colour\": {\"f\": 0.5}}");
        var backend = new JsonFilePrefsBackend(StorePath);
        var store = new PrefsStore(backend);

        // A dropped entry is not a read problem of the store: the file stays where it is and only
        // the key is reported.
        Assert.Null(backend.ReadProblem);
        Assert.Equal(["bad"], backend.DroppedEntries);
        Assert.True(store.WasRejected("bad"));
        Assert.False(store.HasKey("bad"));
        Assert.Equal(7, store.Load("before", 0));
        Assert.Equal("खिलाड़ी", store.Load("after", ""));
        Assert.Equal(0.5f, store.Load("colour", 0f));
        Assert.True(File.Exists(StorePath));
    }

    [Fact]
    public void AnUnreadableEntryIsWrittenBackAsItWasUntilItsKeyGetsAValue()
    {
        File.WriteAllText(StorePath, "{\"odd\": {\"i\": [1, {\"x\": null}]}, \"later\": null, \"n\": {\"i\": 1}}");
        var store = new PrefsStore(new JsonFilePrefsBackend(StorePath));
        // Gives the store a change to write; "odd" is left alone, while "later" gets a value below
        // and so stops being unreadable.
        store.Save("n", 2);
        store.Save("later", 5);
        store.SaveToDisk();

        var again = new JsonFilePrefsBackend(StorePath);
        var read = new PrefsStore(again);
        Assert.Equal(["odd"], again.DroppedEntries);
        Assert.Equal(5, read.Load("later", 0));
        // The entry comes back as the same text, with its nesting and null, although the reader
        // could make no value of it.
        Assert.Contains("\"odd\": {\"i\": [1, {\"x\": null}]}", File.ReadAllText(StorePath));
    }

    [Theory]
    [InlineData(PrefKind.Int, 0)]
    [InlineData(PrefKind.Int, 4)]
    [InlineData(PrefKind.Int, int.MinValue)]
    [InlineData(PrefKind.Float, 2)]
    [InlineData(PrefKind.String, 0)]
    public void AValueOutsideItsKeysRangeReadsAsTheDefaultAndIsDroppedByTheTableCheck(PrefKind kind, int value)
    {
        // The numbers are the default 2 and the range 1 to 3, so 0, 4 and int.MinValue lie outside
        // it.
        var index = new IntKey("index", 2, 1, 3);
        var flag = new FlagKey("flag", true);
        var colour = new FloatKey("colour", 0.25f, 0, 1);
        var name = new TextKey("name", "x", 4);
        var store = new PrefsStore(new MemoryPrefsBackend());
        StoredKey bad;
        switch (kind)
        {
            case PrefKind.Int:
                store.Save(index.Name, value);
                // Gives the flag 2, 6 or a large negative number, none of which is 0 or 1; adding
                // 2 cannot overflow for the values used.
                store.Save(flag.Name, value + 2);
                bad = index;
                break;
            case PrefKind.Float:
                store.Save(colour.Name, (float)value);
                bad = colour;
                break;
            default:
                // Eight characters, where the key allows four.
                store.Save(name.Name, "too long");
                bad = name;
                break;
        }

        store.Save("other", 99);
        Assert.Equal(2, index.Read(store));
        // The key gives its default, true, for a number that is neither 0 nor 1, whereas a plain
        // bool load from the store reads such a number as false.
        Assert.True(flag.Read(store));
        Assert.Equal(0.25f, colour.Read(store));
        Assert.Equal("x", name.Read(store));
        Assert.True(bad.IsRejectedBy(store));

        // Only the keys in the given table are checked, so "other", which is not in it, must keep
        // its value.
        var dropped = store.DropRejected([index, flag, colour, name]);

        Assert.Contains(bad.Name, dropped);
        Assert.False(store.HasKey(bad.Name));
        Assert.Equal(99, store.Load("other", 0));
    }

    /// <summary>
    /// NaN is the case to watch when changing the check: it compares false with both bounds, so a
    /// test for "below 0 or above 1" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-0.5f)]
    public void AColourThatIsNotAFiniteNumberFromZeroToOneReadsAsTheDefault(float stored)
    {
        var colour = new FloatKey("colour", 0.25f, 0, 1);
        var store = new PrefsStore(new MemoryPrefsBackend());
        store.Save(colour.Name, stored);
        Assert.Equal(0.25f, colour.Read(store));
        // A default given in the call takes the place of the key's own when the stored value is
        // refused.
        Assert.Equal(0.75f, colour.Read(store, 0.75f));
    }

    [Fact]
    public void EachUnreadableStoreIsMovedAsideUnderANewNameAndTheLastThreeAreKept()
    {
        for (var start = 1; start <= 5; start++)
        {
            File.WriteAllText(StorePath, "not json " + start);
            var backend = new JsonFilePrefsBackend(StorePath);
            // The constructor already reads the backend, which is why the problem and the moved
            // file can be checked without a load.
            var store = new PrefsStore(backend);
            Assert.StartsWith("store-unreadable", backend.ReadProblem);
            Assert.Empty(store.Keys);
            Assert.False(File.Exists(StorePath));
        }

        // Five bad stores get the numbers 1 to 5, and 1 and 2 are deleted again. The numbers go on
        // rising and are not reused, so the highest is the newest. A new backend finds the copies,
        // so the list comes from the folder and not from memory.
        var copies = new JsonFilePrefsBackend(StorePath).UnreadableCopies();
        Assert.Equal(["prefs.json.unreadable-3", "prefs.json.unreadable-4", "prefs.json.unreadable-5"], copies.Select(Path.GetFileName));
        Assert.Equal(["not json 3", "not json 4", "not json 5"], copies.Select(File.ReadAllText));
    }

    [Fact]
    public void AStoreTooLargeToBeRealIsMovedAsideWithoutBeingRead()
    {
        using (var file = File.Create(StorePath))
        {
            // Sets the length one byte over the limit without writing any content, which keeps the
            // test quick.
            file.SetLength(JsonFilePrefsBackend.MAX_BYTES + 1);
        }

        var backend = new JsonFilePrefsBackend(StorePath);
        Assert.Empty(backend.Read());
        Assert.StartsWith("store-unreadable;too-large", backend.ReadProblem);
        Assert.Single(backend.UnreadableCopies());
    }

    [Fact]
    public void AStrayTemporaryFileOfAnInterruptedWriteIsRemovedAtStart()
    {
        File.WriteAllText(StorePath, "{\"a\": {\"i\": 3}}");
        // A half-written text, as a writer leaves it when it dies before the rename. The store
        // file beside it is whole and must be the one that is read.
        File.WriteAllText(StorePath + ".tmp", "{\"a\": {\"i\"");
        var store = new PrefsStore(new JsonFilePrefsBackend(StorePath));
        Assert.Equal(3, store.Load("a", 0));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>
    /// These names are the cases of the switch in the test below; "disk full" is handled by its
    /// default branch, so a new name needs a case of its own.
    /// </summary>
    public static TheoryData<string> WriteFaults => ["parent is a file", "store is a folder", "read-only", "disk full"];

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void AFailedWriteKeepsTheValuesTellsOnceAndIsTriedAgainAtTheNextChange(string fault)
    {
        var path = StorePath;
        // The stream factories capture this variable, so clearing it later mends the same backend
        // without opening a new one.
        var failing = true;
        Func<string, Stream>? open = null;
        switch (fault)
        {
            case "parent is a file":
                File.WriteAllText(Path.Combine(mFolder, "file"), "");
                // The store's parent is a plain file, so no folder can be made there and nothing
                // can be opened below it.
                path = Path.Combine(mFolder, "file", "prefs.json");
                break;
            case "store is a folder":
                // A folder already has the store's name, so the finished file cannot be put in its
                // place.
                Directory.CreateDirectory(path);
                break;
            case "read-only":
                open = p => failing ? throw new UnauthorizedAccessException("read-only folder") : File.Create(p);
                break;
            default:
                // 40 bytes cannot hold the name of 100 characters saved below, so the write breaks
                // off in the middle.
                open = p => failing ? new FullDiskStream(File.Create(p), 40) : File.Create(p);
                break;
        }

        var backend = new JsonFilePrefsBackend(path, open);
        var store = new PrefsStore(backend);
        var told = new List<Exception>();
        store.WriteFailed += told.Add;
        store.Save("name", new string('x', 100));
        store.SaveToDisk();
        // A second change makes the store try again and fail again; the event must still have been
        // raised only once.
        store.Save("count", 2);
        store.SaveToDisk();

        Assert.Single(told);
        Assert.True(store.WriteFailing);
        // The value is still served from memory although it has not reached the disk.
        Assert.Equal(2, store.Load("count", 0));
        Assert.False(File.Exists(path + ".tmp"));
        // Only the faults made by the stream factory can be switched off; the other two are built
        // into the folder.
        if (fault is "read-only" or "disk full")
        {
            failing = false;
            store.Save("count", 3);
            store.SaveToDisk();
            Assert.False(store.WriteFailing);
            var read = new PrefsStore(new JsonFilePrefsBackend(path));
            Assert.Equal(3, read.Load("count", 0));
            // The name was saved before the failures and not changed since, so a write that works
            // must carry the whole store and not just the latest change.
            Assert.Equal(100, read.Load("name", "").Length);
        }
    }

    [Fact]
    public void ADiskThatFillsUpMidWriteLeavesThePreviousStoreWhole()
    {
        var store = new PrefsStore(new JsonFilePrefsBackend(StorePath));
        store.Save("kept", 1);
        store.SaveToDisk();
        var before = File.ReadAllBytes(StorePath);
        // A second store on the same path, allowed only 10 bytes, fewer than even this one entry
        // needs.
        var full = new PrefsStore(new JsonFilePrefsBackend(StorePath, p => new FullDiskStream(File.Create(p), 10)));
        full.Save("kept", 2);
        full.SaveToDisk();

        Assert.True(full.WriteFailing);
        // The new content goes to a temporary file first, so the failure does not touch a byte of
        // the old store.
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>A file stream that runs out of space after a number of bytes.</summary>
    private sealed class FullDiskStream(FileStream inner, int capacity) : Stream
    {
        /// <summary>
        /// Counts the bytes passed on to the inner stream; it also serves as length and position,
        /// since the stream only goes forward.
        /// </summary>
        private int mWritten;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => mWritten;

        public override long Position
        {
            get => mWritten;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A block that does not fit is refused whole. With a capacity of 10 and 8 bytes
            // written, a block of 4 throws and the count stays at 8.
            if (mWritten + count > capacity)
            {
                throw new IOException("No space left on device");
            }

            inner.Write(buffer, offset, count);
            mWritten += count;
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // The wrapper owns the file stream. Left open, it would keep a handle on the
                // temporary file, which on Windows blocks its deletion.
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
