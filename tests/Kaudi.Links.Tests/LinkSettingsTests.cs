/*
 * Checks how link settings and the participant id are read from the preference store, above all
 * when stored entries are unusable. Store builds a PrefsStore in memory from given entries, and
 * the tests load from it and compare whole LinkSettings by value. A bad entry must read as its
 * default and be named by DropRejected, while a bad participant id is replaced and the new one
 * saved. The last test follows settings through LocalLinks.Install, either read from the store or
 * given by the caller.
 */
using Kaudi.Core.Services;
using Kaudi.Engine.Storage;

namespace Kaudi.Links.Tests;

public sealed class LinkSettingsTests
{
    /// <summary>
    /// The rows mix wrong types, such as the text "1" for a number or an int for the seconds held
    /// as a float, with values out of range and a group name of 33 characters.
    /// </summary>
    public static TheoryData<string, PrefValue> UnusableEntries => new()
    {
        { "link_use_lan", PrefValue.Of(2) },
        { "link_use_lan", PrefValue.Of("1") },
        { "link_discovery_port", PrefValue.Of(0) },
        { "link_discovery_port", PrefValue.Of(65500) },
        { "link_discovery_port_count", PrefValue.Of(0) },
        { "link_discovery_port_count", PrefValue.Of(100_000) },
        { "link_wifip2p_host_port", PrefValue.Of(-1) },
        { "link_bluetooth_host_port", PrefValue.Of(65536) },
        { "link_max_frame_bytes", PrefValue.Of(10) },
        { "link_max_frame_bytes", PrefValue.Of(int.MaxValue) },
        { "link_discovery_seconds", PrefValue.Of(float.PositiveInfinity) },
        { "link_discovery_seconds", PrefValue.Of(3) },
        { "link_group", PrefValue.Of(new string('g', 33)) },
    };

    [Theory]
    [MemberData(nameof(UnusableEntries))]
    public void AnUnusableStoredEntryReadsAsItsDefaultAndTheStoreCheckDropsIt(string key, PrefValue value)
    {
        var store = Store((key, value));

        // Only one entry is stored, so equality with a fresh LinkSettings shows both that the bad
        // value fell back and that no other setting was touched.
        Assert.Equal(new LinkSettings(), LinkSettings.Load(store));
        Assert.Equal([key], store.DropRejected(SettingsKeys.All));
    }

    /// <summary>
    /// The line break matters because the discovery texts separate their fields with it. The other
    /// rows hold a hash sign, a space and letters outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("a\nb")]
    [InlineData("kitchen#2")]
    [InlineData("room 2")]
    [InlineData("कमरा")]
    public void AGroupNameThatWouldBreakTheLinkTextsReadsAsTheCommonGroup(string group)
    {
        Assert.Equal("", LinkSettings.Load(Store(("link_group", PrefValue.Of(group)))).Group);
    }

    [Fact]
    public void StoredSettingsWithinTheirRangesAreRead()
    {
        var store = Store(
            ("link_use_lan", PrefValue.Of(1)),
            ("link_discovery_port", PrefValue.Of(40_000)),
            ("link_discovery_port_count", PrefValue.Of(64)),
            ("link_bluetooth_host_port", PrefValue.Of(0)),
            ("link_max_frame_bytes", PrefValue.Of(1024)),
            ("link_discovery_seconds", PrefValue.Of(0.5f)),
            ("link_group", PrefValue.Of("room-2_b.x")));

        var settings = LinkSettings.Load(store);

        Assert.Equal(new LinkSettings
        {
            UseLan = true,
            DiscoveryPort = 40_000,
            DiscoveryPortCount = 64,
            BluetoothHostPort = 0,
            MaxFrameBytes = 1024,
            DiscoverySeconds = 0.5f,
            Group = "room-2_b.x",
        }, settings);
        Assert.Empty(store.DropRejected(SettingsKeys.All));
    }

    /// <summary>
    /// The accepted form is lower case with hyphens and nothing around it. The last three rows hold
    /// a readable GUID but differ by upper case, a leading space or braces; null stands for no
    /// entry at all.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a guid")]
    [InlineData("7B1D3C5E-0A2F-4E6B-9C8D-1F2E3A4B5C6D")]
    [InlineData(" 7b1d3c5e-0a2f-4e6b-9c8d-1f2e3a4b5c6d")]
    [InlineData("{7b1d3c5e-0a2f-4e6b-9c8d-1f2e3a4b5c6d}")]
    public void AMissingOrMisformedParticipantIdIsReplacedByOneInItsOneFormAndKept(string? stored)
    {
        var store = Store();
        if (stored is not null)
        {
            store.Save("link_participant_id", stored);
        }

        var id = ParticipantIdentity.Load(store);

        Assert.True(ParticipantIdentity.IsValid(id), id);
        // A GUID in the wrong form is replaced by a new id and not rewritten into the right form,
        // since even the upper-case row must give a different text.
        Assert.NotEqual(stored, id);
        // A second load that gives the same id shows that the first one saved it.
        Assert.Equal(id, ParticipantIdentity.Load(store));
        Assert.Equal(id, SettingsKeys.LinkParticipantId.Read(store));
    }

    [Fact]
    public void AStoredParticipantIdIsKept()
    {
        var store = Store(("link_participant_id", PrefValue.Of("7b1d3c5e-0a2f-4e6b-9c8d-1f2e3a4b5c6d")));

        Assert.Equal("7b1d3c5e-0a2f-4e6b-9c8d-1f2e3a4b5c6d", ParticipantIdentity.Load(store));
    }

    [Fact]
    public void LinksInstalledWithoutSettingsReadTheStoreEachTimeAPlugInIsMadeAndGivenSettingsStayAsGiven()
    {
        var app = Kaudi.Core.KaudiApp.Create(new Kaudi.Engine.EngineServices());
        var fromStore = LocalLinks.Install(app);
        Assert.False(fromStore.settings.UseLan);

        SettingsKeys.LinkUseLan.Write(app.Prefs, true);
        SettingsKeys.LinkGroup.Write(app.Prefs, "table-2");

        // The same object shows the new values without another Install, so it reads the store anew
        // and keeps no copy from the time it was made.
        Assert.True(fromStore.settings.UseLan);
        Assert.Equal("table-2", fromStore.settings.Group);
        var given = LoopbackSettings.Create();
        // Given settings are used as the very same object, and the values written to the store
        // above do not mix into them.
        Assert.Same(given, LocalLinks.Install(app, given).settings);
    }

    private static PrefsStore Store(params (string Key, PrefValue Value)[] entries)
    {
        var backend = new MemoryPrefsBackend();
        // ToDictionary throws on a repeated key, so DistinctBy first keeps the earliest entry for
        // each.
        backend.Write(entries.DistinctBy(e => e.Key).ToDictionary(e => e.Key, e => e.Value));
        return new PrefsStore(backend);
    }
}
