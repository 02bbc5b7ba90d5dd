/*
 * Tests registration, sign-in, token refresh, sign-out and friends over HTTP against a running
 * server. The class fixture gives all tests the same server, so each one registers users of its
 * own and cannot be upset by another's locked account or friends. Tokens come either from the
 * server or from the Token helper, which signs them by hand so that one property at a time can be
 * made wrong.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Claims;
using System.Text;
using Kaudi.Contracts;
using Kaudi.Contracts.Accounts;
using Kaudi.Server.Tests.Support;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Kaudi.Server.Tests.Accounts;

public sealed class AccountTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private ServerProcess Server => fixture.Server;

    [Fact]
    public async Task ARegisteredUserSignsInWithThePasswordAndSilentlyWithTheRefreshTokenWhichWorksOnce()
    {
        var name = TestAccounts.NewName();
        await TestAccounts.Register(Server, name);
        using var http = Server.Http();

        var signIn = await http.PostAsJsonAsync(ServicePaths.SIGN_IN, new Credentials(name, TestAccounts.PASSWORD));
        var tokens = (await signIn.Content.ReadFromJsonAsync<TokenPair>())!;
        // The same refresh token is sent twice. The first use must give a new pair, the second
        // 401, because using a token spends it.
        var refreshed = await http.PostAsJsonAsync(ServicePaths.REFRESH, new RefreshRequest(tokens.RefreshToken));
        var again = await http.PostAsJsonAsync(ServicePaths.REFRESH, new RefreshRequest(tokens.RefreshToken));

        Assert.Equal(HttpStatusCode.OK, refreshed.StatusCode);
        var next = (await refreshed.Content.ReadFromJsonAsync<TokenPair>())!;
        Assert.Equal(name, next.UserName);
        Assert.NotEqual(tokens.RefreshToken, next.RefreshToken);
        Assert.Equal(HttpStatusCode.Unauthorized, again.StatusCode);
        // Shows that the access token from the refresh works on a protected endpoint, not just
        // that one was returned.
        using var signedIn = TestAccounts.SignedIn(Server, next.AccessToken);
        Assert.Equal(HttpStatusCode.OK, (await signedIn.GetAsync(ServicePaths.ACHIEVEMENTS)).StatusCode);
    }

    [Theory]
    [InlineData("wrong-password-here")]
    [InlineData("")]
    public async Task AWrongPasswordIsRefused(string password)
    {
        var name = TestAccounts.NewName();
        await TestAccounts.Register(Server, name);
        using var http = Server.Http();
        var response = await http.PostAsJsonAsync(ServicePaths.SIGN_IN, new Credentials(name, password));
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task RepeatedWrongPasswordsLockTheAccountEvenForTheRightOne()
    {
        var name = TestAccounts.NewName();
        await TestAccounts.Register(Server, name);
        using var http = Server.Http();
        // The lock must set in within ten failures. The responses are not checked here; only the
        // correct password afterwards is.
        for (var i = 0; i < 10; i++)
        {
            await http.PostAsJsonAsync(ServicePaths.SIGN_IN, new Credentials(name, "wrong-password-" + i));
        }

        var right = await http.PostAsJsonAsync(ServicePaths.SIGN_IN, new Credentials(name, TestAccounts.PASSWORD));
        // A locked account answers with the same status as a wrong password.
        Assert.Equal(HttpStatusCode.Unauthorized, right.StatusCode);
    }

    [Theory]
    [InlineData("ab", TestAccounts.PASSWORD)]
    [InlineData("has space", TestAccounts.PASSWORD)]
    [InlineData("fine_name", "short")]
    public async Task RegistrationRefusesBadNamesAndShortPasswords(string name, string password)
    {
        using var http = Server.Http();
        var response = await http.PostAsJsonAsync(ServicePaths.REGISTER, new Credentials(name, password));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task ANameIsTakenOnceWhateverItsCase()
    {
        var name = TestAccounts.NewName();
        await TestAccounts.Register(Server, name);
        using var http = Server.Http();
        // Only the case of the name may differ, so a refusal shows that names are compared without
        // regard to case.
        var response = await http.PostAsJsonAsync(ServicePaths.REGISTER, new Credentials(name.ToUpperInvariant(), TestAccounts.PASSWORD));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task SigningOutEndsTheRefreshTokens()
    {
        var account = await TestAccounts.Register(Server);
        using var http = TestAccounts.SignedIn(Server, account.AccessToken);
        // Sign-out sends no body: the access token alone tells the server whose refresh tokens to
        // end.
        Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsync(ServicePaths.SIGN_OUT, null)).StatusCode);
        var refreshed = await http.PostAsJsonAsync(ServicePaths.REFRESH, new RefreshRequest(account.RefreshToken));
        Assert.Equal(HttpStatusCode.Unauthorized, refreshed.StatusCode);
    }

    /// <summary>
    /// In order: text that is no token, an expired one, one signed with another key, and one from
    /// another issuer. The expired token ended a minute ago, so the server's clock tolerance must
    /// be below that; the token library's default of five minutes would let it pass.
    /// </summary>
    public static TheoryData<string> BadTokens()
    {
        var now = DateTime.UtcNow;
        return new TheoryData<string>
        {
            "not-a-token",
            Token(ServerProcess.SIGNING_KEY, now.AddHours(-2), now.AddMinutes(-1)),
            Token("some-other-key-that-this-server-never-used-000", now.AddMinutes(-1), now.AddHours(1)),
            Token(ServerProcess.SIGNING_KEY, now.AddMinutes(-1), now.AddHours(1), issuer: "someone-else"),
        };
    }

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task AnUnknownExpiredOrForeignTokenIsRefusedByTheEndpointsAndTheHub(string token)
    {
        using var http = TestAccounts.SignedIn(Server, token);
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync(ServicePaths.ACHIEVEMENTS)).StatusCode);
        // Only the access token matters to this connection; the other values are fillers.
        var account = new TokenPair("x", token, "", 0);
        // The hub is refused while connecting, which surfaces as an exception carrying the HTTP
        // status, not as a response.
        var error = await Assert.ThrowsAsync<HttpRequestException>(() => RoomProbe.Connect(Server, account));
        Assert.Equal(HttpStatusCode.Unauthorized, error.StatusCode);
    }

    [Fact]
    public async Task AWellSignedTokenIsAcceptedSoTheRefusalsAboveAreAboutTheToken()
    {
        var account = await TestAccounts.Register(Server);
        var now = DateTime.UtcNow;
        // The counterpart to the refused tokens: right key, issuer and times, with the subject
        // read from a registered account, since the helper's default subject is no account made
        // here.
        var token = Token(ServerProcess.SIGNING_KEY, now.AddMinutes(-1), now.AddHours(1), subject: Subject(account.AccessToken));
        using var http = TestAccounts.SignedIn(Server, token);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(ServicePaths.ACHIEVEMENTS)).StatusCode);
    }

    [Fact]
    public async Task FriendsAreAListOfUserNames()
    {
        var me = await TestAccounts.Register(Server);
        var friend = await TestAccounts.Register(Server);
        using var http = TestAccounts.SignedIn(Server, me.AccessToken);

        Assert.Equal(HttpStatusCode.NoContent, (await http.PutAsync($"{ServicePaths.FRIENDS}/{friend.UserName}", null)).StatusCode);
        // Adding the same friend again succeeds as well, and the list below must still hold the
        // name once.
        Assert.Equal(HttpStatusCode.NoContent, (await http.PutAsync($"{ServicePaths.FRIENDS}/{friend.UserName}", null)).StatusCode);
        // An unknown user gives 404, while adding oneself gives 400; neither may appear in the
        // list.
        Assert.Equal(HttpStatusCode.NotFound, (await http.PutAsync($"{ServicePaths.FRIENDS}/nobody-{Guid.NewGuid():N}", null)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PutAsync($"{ServicePaths.FRIENDS}/{me.UserName}", null)).StatusCode);
        Assert.Equal([friend.UserName], (await http.GetFromJsonAsync<string[]>(ServicePaths.FRIENDS))!);

        await http.DeleteAsync($"{ServicePaths.FRIENDS}/{friend.UserName}");
        Assert.Empty((await http.GetFromJsonAsync<string[]>(ServicePaths.FRIENDS))!);
    }

    /// <summary>
    /// Builds a signed token whose defaults match what the server expects of issuer and audience.
    /// The issue time equals notBefore, so an already expired token does not claim to be issued
    /// after its end.
    /// </summary>
    private static string Token(string key, DateTime notBefore, DateTime expires, string issuer = "kaudi", string subject = "someone") =>
        new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Subject = new ClaimsIdentity([new Claim("sub", subject), new Claim("name", "someone")]),
            IssuedAt = notBefore,
            NotBefore = notBefore,
            Expires = expires,
            Issuer = issuer,
            Audience = "kaudi",
            SigningCredentials = new SigningCredentials(new SymmetricSecurityKey(Encoding.UTF8.GetBytes(key)), SecurityAlgorithms.HmacSha256),
        });

    /// <summary>
    /// Only reads the token's subject claim; the signature is not checked here.
    /// </summary>
    private static string Subject(string accessToken) => new JsonWebToken(accessToken).Subject;
}
