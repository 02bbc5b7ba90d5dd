using Kaudi.Core.Multiplayer;

namespace Kaudi.Core.Tests.Multiplayer;

/// <summary>One device in a Wi-Fi match over a recording link, with the other participants known; messages are fed in by hand.</summary>
internal sealed class MatchFixture
{
    public const string HOST = "AA:BB:CC:DD:EE:00";
    public const string A = "AA:BB:CC:DD:EE:01";
    public const string B = "AA:BB:CC:DD:EE:02";

    private MatchFixture(CommunicationRole role, string myId, CommunicationArchitecture architecture, params string[] others)
    {
        App = KaudiApp.CreateHeadless();
        Link = new RecordingLink();
        using var scope = App.Enter();
        var match = App.Multiplayer;
        match.technology = architecture == CommunicationArchitecture.PeerToPeer ? Technology.Online : Technology.Wifi;
        match.communicationRole = role;
        match.SetLink(match.technology, Link);
        match.StartMatchSetup(myId, "me");
        foreach (var other in others)
        {
            match.OnParticipantConnected(other, "name-" + other[^2..]);
        }

        match.MyIdChecked = true;
        Link.OnDropped = id => match.OnParticipantDisconnected(id);
    }

    public KaudiApp App { get; }

    public RecordingLink Link { get; }

    public Core.Multiplayer.Multiplayer Match => App.Multiplayer;

    public MultiplayerCommunication Communication => App.MultiplayerCommunication;

    /// <summary>The host of a client-server match with clients A and B.</summary>
    public static MatchFixture Host(params string[] clients) =>
        new(CommunicationRole.Server, HOST, CommunicationArchitecture.ClientServer, clients.Length == 0 ? [A, B] : clients);

    /// <summary>Client A of a client-server match, which knows the host and B.</summary>
    public static MatchFixture Client() => new(CommunicationRole.Client, A, CommunicationArchitecture.ClientServer, HOST, B);

    /// <summary>A device of a peer-to-peer (online) match with peers A and B.</summary>
    public static MatchFixture Peer() => new(CommunicationRole.None, HOST, CommunicationArchitecture.PeerToPeer, A, B);

    /// <summary>A message arrives from the link and the frames to handle it run.</summary>
    public void Receive(string from, string text, int frames = 1)
    {
        using (App.Enter())
        {
            Communication.OnMessageReceived(from, text);
        }

        Frames(frames);
    }

    /// <summary>Every other participant confirms this device's own messages until none is in flight.</summary>
    public void ConfirmOwn()
    {
        for (var guard = 0; guard < 50 && !Communication.IsIdle; guard++)
        {
            var (to, text) = Link.Sent[^1];
            Assert.True(WireMessage.TryParse(text, out var parsed, out _));
            parsed!.TryGetInt(MultiplayerMessage.MESSAGE_ID, out var id);
            var me = Match.MyParticipant!.id;
            var confirmers = to == "*" ? Match.Participants.Where(p => p.isConnected).Select(p => p.id).ToList() : [.. to.Split(',')];
            foreach (var confirmer in confirmers)
            {
                Receive(confirmer, Confirmation(MultiplayerCommunication.ConfirmationTag(id, text), me));
            }
        }
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            App.Tick(1f / 60);
        }
    }

    public void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            App.Tick(0.1f);
        }
    }

    public void Do(Action<KaudiApp> action)
    {
        using (App.Enter())
        {
            action(App);
        }
    }

    public static string Confirmation(int id, string to) => $"<m><_t>0</_t><_i>{id}</_i><_mt>{to}</_mt></m>";

    public static string Chat(int id, string from, string line) => $"<m><_i>{id}</_i><_t>16</_t><_mf>{from}</_mf><chm>{line}</chm></m>";

    public static string PeerChat(int id, string line) => $"<m><_i>{id}</_i><_t>16</_t><chm>{line}</chm></m>";
}
