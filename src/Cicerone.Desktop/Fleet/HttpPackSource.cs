using System.Net;
using System.Net.Http.Headers;
using Cicerone.Fleet;

namespace Cicerone.Desktop;

/// <summary>
/// A pack on a web server, CDN or bucket (http or https). One validator per request (some servers
/// answer If-Modified-Since wrongly when an ETag is also sent); a 206 is taken only when its
/// Content-Range starts where the held bytes end; a read that stalls longer than
/// <see cref="StallTimeout"/> is dropped and tried again.
/// </summary>
public sealed class HttpPackSource : IPackSource
{
    static readonly HttpClient sharedClient = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(15),
        AutomaticDecompression = DecompressionMethods.None,
        MaxAutomaticRedirections = 5,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan, DefaultRequestHeaders = { { "User-Agent", "cicerone-sync/1" } } };

    readonly Uri baseUri;
    readonly HttpClient client;
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(30);
    public string Description { get; }

    public HttpPackSource(Uri baseUri, HttpClient client = null)
    {
        if (baseUri.Scheme is not ("http" or "https")) throw new ArgumentException($"not an http or https address: {baseUri.Scheme}");
        var text = baseUri.GetLeftPart(UriPartial.Path);
        this.baseUri = new Uri(text.EndsWith('/') ? text : text + "/");
        this.client = client ?? sharedClient;
        // Never the user part of the address (it may hold a password).
        Description = $"{this.baseUri.Scheme}://{this.baseUri.Authority}{this.baseUri.AbsolutePath}";
    }

    public async Task<SourceReply> FetchAsync(SourceRequest request, Func<bool, Stream> open, CancellationToken cancel)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        stall.CancelAfter(StallTimeout);
        var message = new HttpRequestMessage(HttpMethod.Get, new Uri(baseUri, request.Name));
        if (request.IfNoneMatch != null) message.Headers.TryAddWithoutValidation("If-None-Match", request.IfNoneMatch);
        else if (request.IfModifiedSince != null) message.Headers.TryAddWithoutValidation("If-Modified-Since", request.IfModifiedSince);
        if (request.Offset > 0) message.Headers.Range = new RangeHeaderValue(request.Offset, null);
        bool writing = false;
        try
        {
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stall.Token);
            var reply = Classify(response, request);
            // The server cannot give the held bytes' rest: they go, and the next try starts again.
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable) open(false).Dispose();
            if (reply != null) return reply;
            bool resumed = response.StatusCode == HttpStatusCode.PartialContent;
            long allowed = request.MaxBytes - (resumed ? request.Offset : 0);
            if (response.Content.Headers.ContentLength is long claimed && claimed > allowed)
                return new SourceReply(SourceStatus.TooLarge, $"the server says {claimed} bytes, more than {allowed}");
            var done = new SourceReply(SourceStatus.Ok)
            {
                Resumed = resumed,
                ETag = response.Headers.ETag?.ToString(),
                LastModified = response.Content.Headers.LastModified?.ToString("R"),
                ServerDate = response.Headers.Date,
            };
            await using var body = await response.Content.ReadAsStreamAsync(stall.Token);
            // A fault writing the held bytes (a full disk) is the sync folder's, not the network's: it is not caught here.
            writing = true;
            await using var sink = open(resumed);
            writing = false;
            var buffer = new byte[1 << 16];
            long total = 0;
            int n;
            while ((n = await body.ReadAsync(buffer, stall.Token)) > 0)
            {
                stall.CancelAfter(StallTimeout);
                total += n;
                if (total > allowed) return new SourceReply(SourceStatus.TooLarge, $"the server sent more than {allowed} bytes");
                writing = true;
                await sink.WriteAsync(buffer.AsMemory(0, n), cancel);
                writing = false;
            }
            return done;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new SourceReply(SourceStatus.Transient, $"no data for {StallTimeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException e) { return new SourceReply(SourceStatus.Transient, $"{Description}: {Reason(e)}"); }
        catch (IOException e) when (!writing) { return new SourceReply(SourceStatus.Transient, $"the connection broke: {Reason(e)}"); }
    }

    /// <summary>A reply for every status but a body to read; null for 200 and an acceptable 206.</summary>
    static SourceReply Classify(HttpResponseMessage response, SourceRequest request)
    {
        int code = (int)response.StatusCode;
        string status = $"HTTP {code} {response.ReasonPhrase}";
        switch (code)
        {
            case 200: return null;
            case 206:
                var range = response.Content.Headers.ContentRange;
                return range?.From == request.Offset ? null : new SourceReply(SourceStatus.Transient, $"{status} for another range than asked");
            case 304: return new SourceReply(SourceStatus.NotModified, status);
            case 404 or 410: return new SourceReply(SourceStatus.Missing, status);
            case 416: return new SourceReply(SourceStatus.Transient, $"{status}: starting again") { Resumed = false };
            case 429 or 503: return new SourceReply(SourceStatus.Transient, status) { RetryAfter = RetryAfter(response) };
            case 408 or >= 500: return new SourceReply(SourceStatus.Transient, status);
            default: return new SourceReply(SourceStatus.Failed, status);
        }
    }

    static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var r = response.Headers.RetryAfter;
        if (r?.Delta is TimeSpan d) return d < TimeSpan.Zero ? TimeSpan.Zero : d;
        if (r?.Date is DateTimeOffset at) { var wait = at - DateTimeOffset.UtcNow; return wait < TimeSpan.Zero ? TimeSpan.Zero : wait; }
        return null;
    }

    static string Reason(Exception e) => e.InnerException?.Message ?? e.Message;
}
