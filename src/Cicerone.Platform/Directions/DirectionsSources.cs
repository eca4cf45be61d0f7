using System.Net.Http.Headers;
using System.Text;

namespace Cicerone.Platform;

/// <summary>Where route answers come from. An answer is the full text of a directions XML answer, or a transport error text.</summary>
public interface IDirectionsSource
{
    string Description { get; }
    /// <summary>The answer text; a failure of the source is an exception whose message becomes the error text.</summary>
    Task<string> FetchAsync(DirectionsRequest request, CancellationToken cancel);
}

/// <summary>
/// The directions web service over HTTP(S). The base address is a setting (tests point it at a
/// local server). Its own time-out (60 s by default) is a back-stop: the route finder gives up
/// sooner, after the client's time-out on the guide's clock.
/// </summary>
public sealed class WebDirectionsSource : IDirectionsSource
{
    public const string DefaultBaseAddress = "https://maps.googleapis.com";
    /// <summary>Answers are cut off beyond this size; a real answer is a few hundred kilobytes at most.</summary>
    public const int MaxAnswerBytes = 4 * 1024 * 1024;
    /// <summary>The start of the error text of an answer cut off for its size.</summary>
    public const string TooLargeText = "the answer is larger than";

    static readonly HttpClient Http = CreateClient();
    public Uri BaseAddress { get; }
    public TimeSpan Timeout { get; }

    public WebDirectionsSource(string baseAddress = null, TimeSpan? timeout = null)
    {
        var text = string.IsNullOrWhiteSpace(baseAddress) ? DefaultBaseAddress : baseAddress.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || !string.IsNullOrEmpty(uri.UserInfo))
            throw new ArgumentException($"the directions service address \"{text}\" is not an http or https address");
        BaseAddress = uri;
        Timeout = timeout ?? TimeSpan.FromSeconds(60);
    }

    static HttpClient CreateClient()
    {
        var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3, ConnectTimeout = TimeSpan.FromSeconds(10) })
        { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Cicerone", "1.0"));
        return client;
    }

    public string Description => "the directions service at " + BaseAddress.GetLeftPart(UriPartial.Authority);

    public async Task<string> FetchAsync(DirectionsRequest request, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            using var response = await Http.GetAsync(request.Address(BaseAddress), HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            string body = await ReadBounded(response.Content, timeout.Token);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"the service answered {(int)response.StatusCode} {response.ReasonPhrase}: {Shorten(body)}");
            return body;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException(DirectionsClient.NoAnswerText(Timeout));
        }
    }

    static async Task<string> ReadBounded(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + n > MaxAnswerBytes) throw new InvalidDataException($"{TooLargeText} {MaxAnswerBytes / (1024 * 1024)} MB");
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public static string Shorten(string text, int max = 300)
    {
        text ??= "";
        text = text.ReplaceLineEndings(" ");
        return text.Length <= max ? text : text[..max] + $"... ({text.Length} characters)";
    }
}

/// <summary>
/// Asks the first source, and the next one when the first finds no route or fails (offline first,
/// the web service behind). Every source's failure is logged, once per source and reason, even
/// when a later source answers: a path network that cannot be read is not hidden by the web.
/// </summary>
public sealed class ChainedDirectionsSource : IDirectionsSource
{
    readonly IDirectionsSource[] sources;
    public ChainedDirectionsSource(params IDirectionsSource[] sources) { this.sources = sources; }
    public IReadOnlyList<IDirectionsSource> Sources => sources;
    public string Description => string.Join(", then ", sources.Select(s => s.Description));

    public async Task<string> FetchAsync(DirectionsRequest request, CancellationToken cancel)
    {
        Exception last = null; string lastAnswer = null;
        foreach (var s in sources)
        {
            try
            {
                var answer = await s.FetchAsync(request, cancel);
                var parsed = DirectionsAnswer.Parse(answer, out _);
                if (parsed != null && parsed.Routes.Count > 0) return answer;
                lastAnswer = answer;
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
            {
                last = e;
                LogFailure(s, e, request.Key);
            }
        }
        if (lastAnswer != null) return lastAnswer;
        throw last ?? new InvalidOperationException("no directions source is configured");
    }

    /// <summary>"directions: SOURCE failed: REASON", written once for each source and reason (repeats are counted); the key never shows.</summary>
    public static void LogFailure(IDirectionsSource source, Exception e, string key = null) =>
        Log.RepeatedError(source, $"directions: {source.Description} failed: {DirectionsClient.Mask(e.Message, key)}");
}
