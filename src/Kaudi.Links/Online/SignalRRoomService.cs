/*
 * Keeps the hub connection, the sign-in tokens and the state of the room this device is in.
 * Authenticate comes first: it gets tokens, starts the connection and publishes it on the frame
 * loop; without a connection, room calls fail and sends are dropped. Entering a room goes through
 * Enter and Run, after which the hub reports back through the handlers wired in Connect.
 * RoomJoined has to arrive before the other room events, because InRoom drops those whose id is
 * not the current one. Room fields have no lock and rely on the frame loop; tokens are shared with
 * pool threads under a lock.
 */
using System.Net;
using System.Net.Http.Json;
using System.Threading.Channels;
using Kaudi.Contracts;
using Kaudi.Contracts.Accounts;
using Kaudi.Contracts.Rooms;
using Kaudi.Core.Multiplayer.Links;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using ServiceParticipant = Kaudi.Core.Multiplayer.Links.RoomParticipant;

namespace Kaudi.Links.Online;

/// <summary>
/// The online room service over the room hub. Network work runs on pool threads; every callback and
/// every change of the room it reports is posted to the frame loop through <c>post</c>, so the game
/// sees one thread. Sends keep their order: one queue carries them to the hub one after the other.
/// </summary>
public sealed class SignalRRoomService : IRoomService, IAsyncDisposable
{
    private static readonly TimeSpan REFRESH_BEFORE_EXPIRY = TimeSpan.FromMinutes(1);

    private readonly Uri mAddress;
    private readonly IRefreshTokenStore mTokenStore;
    private readonly IOnlinePrompts mPrompts;
    private readonly Action<Action> mPost;
    private readonly HttpClient mHttp;
    /// <summary>
    /// Unbounded, so TryWrite neither waits nor fails for lack of space. SingleReader is a promise
    /// to the channel that SendLoop alone reads it.
    /// </summary>
    private readonly Channel<Func<Task>> mSends = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Entries are replaced in place or cleared all together, not removed singly, so enumeration
    /// follows the order in which Show added them.
    /// </summary>
    private readonly Dictionary<string, ServiceParticipant> mParticipants = [];
    /// <summary>
    /// Guards the tokens together with their expiry, so that AccessTokenAsync on a pool thread does
    /// not pair one token with another's time.
    /// </summary>
    private readonly Lock mTokenLock = new();
    private TokenPair? mTokens;
    private DateTimeOffset mAccessTokenExpiry;
    private HubConnection? mConnection;
    private IInvitationListener? mInvitations;
    private IRoomListener? mListener;
    /// <summary>
    /// Empty while in no room; LeaveRoom tests this to decide whether the hub has to be told.
    /// </summary>
    private string mRoomId = "";
    private string mSelfId = "";
    /// <summary>
    /// Set by the first successful RoomConnected; repeats are then ignored until a new join or
    /// ClearRoom resets it.
    /// </summary>
    private bool mRoomConnected;
    private bool mAuthenticating;

    public SignalRRoomService(Uri address, IRefreshTokenStore tokenStore, IOnlinePrompts prompts, Action<Action> post)
    {
        mAddress = address;
        mTokenStore = tokenStore;
        mPrompts = prompts;
        mPost = post;
        mHttp = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        _ = Task.Run(SendLoop);
    }

    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in user's name; empty when signed out.</summary>
    public string UserName { get; private set; } = "";

    /// <summary>
    /// While signed in, or while a sign-in is pending, a call returns at once: the new listener is
    /// not taken and completed is not called.
    /// </summary>
    public void Authenticate(bool silent, IInvitationListener invitations, Action<bool> completed)
    {
        if (IsAuthenticated || mAuthenticating)
        {
            return;
        }

        mAuthenticating = true;
        mInvitations = invitations;
        if (silent)
        {
            _ = Finish(SignInSilently(), completed);
        }
        else
        {
            // A cancelled dialog answers null, which SignIn turns into no tokens, so Finish still
            // runs, lowers mAuthenticating and reports false.
            mPrompts.AskCredentials(credentials => _ = Finish(SignIn(credentials), completed));
        }
    }

    public void SignOut()
    {
        // Connection and tokens are copied before the fields are cleared: the player is signed out
        // locally at once, while the pool task still needs the old token to tell the service and
        // the old connection to close it.
        var connection = mConnection;
        TokenPair? tokens;
        lock (mTokenLock)
        {
            tokens = mTokens;
            mTokens = null;
        }

        mConnection = null;
        IsAuthenticated = false;
        UserName = "";
        ClearRoom();
        mTokenStore.Save(null);
        _ = Task.Run(async () =>
        {
            if (tokens != null)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, ServicePaths.SIGN_OUT);
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", tokens.AccessToken);
                await Quietly(() => mHttp.SendAsync(request));
            }

            if (connection != null)
            {
                await connection.DisposeAsync();
            }
        });
    }

    public void CreateQuickGame(int minOpponents, int maxOpponents, int variant, IRoomListener listener) =>
        Enter(listener, c => c.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), variant));

    public void CreateWithInvitationScreen(int minOpponents, int maxOpponents, int variant, IRoomListener listener)
    {
        // Set before the prompt so that Fail, which compares against mListener, can report a
        // cancelled choice. If another room call takes over while the dialog is open, the
        // cancellation stays silent.
        mListener = listener;
        mPrompts.AskInvitees(minOpponents, maxOpponents, names =>
            mPost(() =>
            {
                if (names == null || names.Length == 0)
                {
                    Fail(listener);
                    return;
                }

                Enter(listener, c => c.InvokeAsync<RoomJoin>(nameof(IRoomHub.InviteFriends), names));
            }));
    }

    /// <summary>
    /// Fetches the list on a pool thread, lets the player choose, then returns to the frame loop to
    /// accept. A failed fetch and a closed inbox both end in Fail.
    /// </summary>
    public void AcceptFromInbox(IRoomListener listener)
    {
        mListener = listener;
        Run(async connection =>
        {
            var invitations = await connection.InvokeAsync<Invitation[]>(nameof(IRoomHub.GetInvitations));
            mPrompts.ChooseInvitation(invitations, id => mPost(() =>
            {
                if (id == null)
                {
                    Fail(listener);
                    return;
                }

                AcceptInvitation(id, listener);
            }));
        }, () => Fail(listener));
    }

    public void AcceptInvitation(string invitationId, IRoomListener listener) =>
        Enter(listener, c => c.InvokeAsync<RoomJoin>(nameof(IRoomHub.AcceptInvitation), invitationId));

    public void DeclineInvitation(string invitationId) =>
        Run(c => c.InvokeAsync(nameof(IRoomHub.DeclineInvitation), invitationId), () => { });

    /// <summary>Rooms here start by themselves (full, or after the service's wait), so there is nothing to show.</summary>
    public void ShowWaitingRoom(int minParticipantsToStart)
    {
    }

    public void SendMessageToAll(bool reliable, byte[] data)
    {
        // Read now rather than when the queue reaches the send, so a message queued just before
        // leaving still names the room it was meant for.
        var roomId = mRoomId;
        Queue(c => c.InvokeAsync(nameof(IRoomHub.SendToAll), roomId, reliable, data));
    }

    public void SendMessage(bool reliable, string participantId, byte[] data)
    {
        var roomId = mRoomId;
        Queue(c => c.InvokeAsync(nameof(IRoomHub.SendTo), roomId, reliable, new[] { participantId }, data));
    }

    /// <summary>One hub call for all of them: the hub sends to each in list order.</summary>
    public void SendMessage(bool reliable, IReadOnlyList<string> participantIds, byte[] data)
    {
        var roomId = mRoomId;
        // Copied because the send runs later, when the caller may have changed its list. The data
        // array is passed on as it is and must stay unchanged until sent.
        var ids = participantIds.ToArray();
        Queue(c => c.InvokeAsync(nameof(IRoomHub.SendTo), roomId, reliable, ids, data));
    }

    /// <summary>
    /// Null until a snapshot has filled the members, since RoomJoined sets only the id.
    /// </summary>
    public ServiceParticipant? GetSelf() => mParticipants.GetValueOrDefault(mSelfId);

    public IReadOnlyList<ServiceParticipant> GetConnectedParticipants() =>
        mParticipants.Values.Where(p => p.IsConnected).ToList();

    public ServiceParticipant? GetParticipant(string participantId) => mParticipants.GetValueOrDefault(participantId);

    public void LeaveRoom()
    {
        // Both are taken before ClearRoom wipes them; the cleared id also makes InRoom drop events
        // still on their way.
        var roomId = mRoomId;
        var listener = mListener;
        ClearRoom();
        if (roomId.Length > 0)
        {
            // Goes through the send queue rather than Run, so messages queued earlier are handed
            // to the hub before the leave.
            Queue(c => c.InvokeAsync(nameof(IRoomHub.LeaveRoom), roomId));
        }

        if (listener != null)
        {
            mPost(listener.OnLeftRoom);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // SendLoop ends once what is already queued has been tried; later writes are refused
        // without an exception.
        mSends.Writer.TryComplete();
        if (mConnection != null)
        {
            await mConnection.DisposeAsync();
        }

        mHttp.Dispose();
    }

    /// <summary>
    /// No stored token or a refusal gives null; a network error stays in the task and is caught
    /// where Finish awaits it.
    /// </summary>
    private async Task<TokenPair?> SignInSilently()
    {
        var refreshToken = mTokenStore.Load();
        if (refreshToken == null)
        {
            return null;
        }

        var response = await mHttp.PostAsJsonAsync(ServicePaths.REFRESH, new RefreshRequest(refreshToken));
        return response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<TokenPair>() : null;
    }

    /// <summary>Signs in with the password, or registers the name when no account has it.</summary>
    private async Task<TokenPair?> SignIn(Credentials? credentials)
    {
        if (credentials == null)
        {
            return null;
        }

        var response = await mHttp.PostAsJsonAsync(ServicePaths.SIGN_IN, credentials);
        // Only a 401 leads to registration. Another refusal, such as a 500, gives null without a
        // second request.
        if (response.StatusCode == HttpStatusCode.Unauthorized)
        {
            response = await mHttp.PostAsJsonAsync(ServicePaths.REGISTER, credentials);
        }

        return response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<TokenPair>() : null;
    }

    private async Task Finish(Task<TokenPair?> signIn, Action<bool> completed)
    {
        HubConnection? connection = null;
        try
        {
            var tokens = await signIn;
            if (tokens != null)
            {
                // Must come before the connection starts, because the hub asks AccessTokenAsync
                // for its token and that reads what is kept here.
                Keep(tokens);
                connection = Connect();
                await connection.StartAsync();
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            // When StartAsync throws, the variable already holds the new connection; without this
            // reset the sign-in would be reported as successful.
            connection = null;
        }

        mPost(() =>
        {
            mAuthenticating = false;
            mConnection = connection;
            IsAuthenticated = connection != null;
            UserName = connection != null ? mTokens?.UserName ?? "" : "";
            if (connection == null)
            {
                mTokenStore.Save(null);
            }

            completed(IsAuthenticated);
        });
    }

    private void Keep(TokenPair tokens)
    {
        lock (mTokenLock)
        {
            mTokens = tokens;
            // Counted from this device's clock and the token's lifetime, so the clock need not
            // agree with the service's.
            mAccessTokenExpiry = DateTimeOffset.UtcNow.AddSeconds(tokens.ExpiresInSeconds);
        }

        mTokenStore.Save(tokens.RefreshToken);
    }

    /// <summary>The access token while signed in, as it stands (for work on the frame loop that cannot wait); null when signed out.</summary>
    public string? CurrentAccessToken
    {
        get
        {
            lock (mTokenLock)
            {
                // IsAuthenticated is tested too because Keep stores tokens before the connection
                // is up: during a first sign-in this still gives null.
                return IsAuthenticated ? mTokens?.AccessToken : null;
            }
        }
    }

    /// <summary>The access token, refreshed first when it is about to expire; null when signed out.</summary>
    public async Task<string?> AccessTokenAsync()
    {
        TokenPair? tokens;
        bool expiring;
        lock (mTokenLock)
        {
            tokens = mTokens;
            // For a token kept with 900 seconds to live, this turns true 840 seconds later.
            expiring = DateTimeOffset.UtcNow + REFRESH_BEFORE_EXPIRY >= mAccessTokenExpiry;
        }

        // The request is made outside the lock, which cannot be held across an await. If the
        // refresh is refused, the present token is still returned, as it may have up to a minute
        // left.
        if (tokens != null && expiring)
        {
            var response = await mHttp.PostAsJsonAsync(ServicePaths.REFRESH, new RefreshRequest(tokens.RefreshToken));
            if (response.IsSuccessStatusCode)
            {
                tokens = (await response.Content.ReadFromJsonAsync<TokenPair>())!;
                Keep(tokens);
            }
        }

        return tokens?.AccessToken;
    }

    /// <summary>
    /// Handlers are attached before Finish starts the connection, so an event sent right after
    /// connecting finds its handler.
    /// </summary>
    private HubConnection Connect()
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(mAddress, ServicePaths.ROOM_HUB), o => o.AccessTokenProvider = AccessTokenAsync)
            .AddMessagePackProtocol()
            .Build();
        // Bypasses InRoom because it sets the very id InRoom tests. The RoomJoin returned by the
        // hub call is not used; the ids come from this event.
        connection.On<RoomJoin>(nameof(IRoomClient.RoomJoined), join => mPost(() =>
        {
            mRoomId = join.RoomId;
            mSelfId = join.ParticipantId;
            mRoomConnected = false;
        }));
        connection.On<string, int>(nameof(IRoomClient.RoomSetupProgress), (roomId, percent) =>
            InRoom(roomId, listener => listener.OnRoomSetupProgress(percent)));
        connection.On<RoomSnapshot>(nameof(IRoomClient.WaitingRoomChanged), room => InRoom(room.RoomId, _ => Show(room)));
        connection.On<bool, RoomSnapshot>(nameof(IRoomClient.RoomConnected), (success, room) => InRoom(room.RoomId, listener =>
        {
            if (mRoomConnected)
            {
                return;
            }

            mRoomConnected = success;
            // Members are updated before the listener is called, so it can already look up itself
            // and the others.
            Show(room);
            listener.OnRoomConnected(success);
        }));
        connection.On<string, string[]>(nameof(IRoomClient.PeersConnected), (roomId, ids) =>
            InRoom(roomId, listener => listener.OnPeersConnected(ids.Where(id => id != mSelfId).ToList())));
        connection.On<string, string[]>(nameof(IRoomClient.PeersDisconnected), (roomId, ids) => InRoom(roomId, listener =>
        {
            foreach (var id in ids)
            {
                if (mParticipants.TryGetValue(id, out var participant))
                {
                    // The member stays in the dictionary, marked as disconnected, so
                    // GetParticipant can still return it.
                    mParticipants[id] = participant with { IsConnected = false };
                }
            }

            listener.OnPeersDisconnected(ids);
        }));
        connection.On<string, Kaudi.Contracts.Rooms.RoomParticipant>(nameof(IRoomClient.ParticipantLeft), (roomId, left) =>
            InRoom(roomId, listener => listener.OnParticipantLeft(ToService(left) with { IsConnected = false })));
        connection.On<string, bool, string, byte[]>(nameof(IRoomClient.MessageReceived), (roomId, reliable, senderId, data) =>
            InRoom(roomId, listener => listener.OnRealTimeMessageReceived(reliable, senderId, data)));
        connection.On<Invitation>(nameof(IRoomClient.InvitationReceived), invitation => mPost(() =>
            mInvitations?.OnInvitationReceived(new RoomInvitation(invitation.InvitationId, invitation.InviterName), false)));
        return connection;
    }

    /// <summary>Runs a room event on the frame loop, if it is about the room this device is in.</summary>
    private void InRoom(string roomId, Action<IRoomListener> handle) => mPost(() =>
    {
        // Tested when the posted action runs, not when the event arrives: an event for a room left
        // in between is dropped.
        if (roomId == mRoomId && mListener != null)
        {
            handle(mListener);
        }
    });

    /// <summary>Takes the room's members, the inviter first: the invited devices take the first participant as the match's host.</summary>
    private void Show(RoomSnapshot room)
    {
        mParticipants.Clear();
        // False sorts before true and the sort is stable: members A, B, C with C as inviter become
        // C, A, B.
        foreach (var participant in room.Participants.OrderBy(p => p.ParticipantId != room.InviterParticipantId))
        {
            mParticipants[participant.ParticipantId] = ToService(participant);
        }
    }

    private static ServiceParticipant ToService(Kaudi.Contracts.Rooms.RoomParticipant participant) =>
        new(participant.ParticipantId, participant.DisplayName, (int)participant.Status, participant.Status == ParticipantStatus.Joined);

    /// <summary>Enters a room through a hub call; a refused call ends the room set-up as failed.</summary>
    private void Enter(IRoomListener listener, Func<HubConnection, Task<RoomJoin>> call)
    {
        // Comes before the listener is set, since it clears that field as well.
        ClearRoom();
        mListener = listener;
        Run(call, () => Fail(listener));
    }

    private void Fail(IRoomListener listener)
    {
        // A late failure of an attempt that was left or replaced by another listener is not
        // reported.
        if (mListener == listener)
        {
            listener.OnRoomConnected(false);
        }
    }

    private void ClearRoom()
    {
        mRoomId = "";
        mSelfId = "";
        mRoomConnected = false;
        mListener = null;
        mParticipants.Clear();
    }

    /// <summary>Runs a hub call on a pool thread; when it fails, <paramref name="failed"/> runs on the frame loop.</summary>
    private void Run(Func<HubConnection, Task> call, Action failed)
    {
        // Captured on the calling thread, so a sign-out during the call cannot swap it. Without a
        // connection the failure is still posted, giving callers the same path as a refused call.
        var connection = mConnection;
        if (connection == null)
        {
            mPost(failed);
            return;
        }

        _ = Task.Run(async () =>
        {
            if (!await Quietly(() => call(connection)))
            {
                mPost(failed);
            }
        });
    }

    /// <summary>
    /// Unlike Run, reports no failure: without a connection the send is dropped. Each send keeps
    /// the connection it was queued with.
    /// </summary>
    private void Queue(Func<HubConnection, Task> send)
    {
        var connection = mConnection;
        if (connection != null)
        {
            mSends.Writer.TryWrite(() => send(connection));
        }
    }

    private async Task SendLoop()
    {
        // Awaiting each send before taking the next is what keeps the order; Quietly stops a
        // refused one from ending the loop for those behind it.
        await foreach (var send in mSends.Reader.ReadAllAsync())
        {
            await Quietly(send);
        }
    }

    /// <summary>
    /// Turns the expected network and hub failures into false, including the
    /// InvalidOperationException a hub connection throws when it is not active. Other exceptions
    /// pass through to the caller.
    /// </summary>
    private static async Task<bool> Quietly(Func<Task> work)
    {
        try
        {
            await work();
            return true;
        }
        catch (Exception e) when (e is HubException or HttpRequestException or InvalidOperationException or TaskCanceledException or IOException)
        {
            return false;
        }
    }
}
