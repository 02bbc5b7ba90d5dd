using Kaudi.Engine.Platform;

namespace Kaudi.Core.Tests;

/// <summary>
/// Records every request. With <see cref="AutoAnswer"/> set a request is answered at once; otherwise
/// it waits until the test answers it.
/// </summary>
internal sealed class FakeHttpClient : IHttpClient
{
    public static readonly HttpResult OK = new(null, "");
    public static readonly HttpResult REFUSED = new("connection refused", "");

    public List<Request> Requests { get; } = [];

    /// <summary>The answer given at once to every request; null leaves requests waiting.</summary>
    public Func<Request, HttpResult>? AutoAnswer { get; set; }

    public IEnumerable<Request> Posts(string path) => Requests.Where(r => r.Fields is not null && r.Address.EndsWith(path, StringComparison.Ordinal));

    public IEnumerable<Request> Waiting => Requests.Where(r => !r.Answered);

    public void Get(string address, Action<HttpResult> done) => Add(new Request(address, null, done));

    public void PostForm(string address, IReadOnlyList<KeyValuePair<string, string>> fields, Action<HttpResult> done) =>
        Add(new Request(address, fields, done));

    public void PostJson(string address, string json, string? bearerToken, Action<HttpResult> done) =>
        Add(new Request(address, [new("json", json), new("token", bearerToken ?? "")], done));

    /// <summary>Answers every waiting request (and any they start) with <paramref name="result"/>.</summary>
    public void AnswerAll(HttpResult result)
    {
        while (Waiting.FirstOrDefault() is { } request)
        {
            request.Answer(result);
        }
    }

    private void Add(Request request)
    {
        Requests.Add(request);
        if (AutoAnswer is { } answer)
        {
            request.Answer(answer(request));
        }
    }

    internal sealed class Request(string address, IReadOnlyList<KeyValuePair<string, string>>? fields, Action<HttpResult> done)
    {
        public string Address => address;

        public IReadOnlyList<KeyValuePair<string, string>>? Fields => fields;

        public bool Answered { get; private set; }

        public string Field(string key) => fields!.Single(f => f.Key == key).Value;

        public bool Has(string key) => fields!.Any(f => f.Key == key);

        public void Answer(HttpResult result)
        {
            Assert.False(Answered, "a request is answered once");
            Answered = true;
            done(result);
        }
    }
}
