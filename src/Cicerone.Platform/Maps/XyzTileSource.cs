using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Cicerone.Platform;

/// <summary>
/// Tiles from a tile server by an address template of the deployer: "{z}", "{x}" and "{y}" are the
/// tile's numbers, "{s}" one of the sub-domains (chosen by the tile, so a tile always comes from the
/// same one), and with <see cref="Tms"/> the row is counted from the south. Only http and https
/// templates are used. Answers are kept in the disk cache for as long as the server's cache headers
/// allow (a week when it says nothing; never with "no-store"); a stale tile is still shown when the
/// server cannot be reached. With <see cref="TilePolicy.Offline"/> only the cache answers.
/// </summary>
public sealed class XyzTileSource : ITileProvider
{
    static readonly TimeSpan DefaultLifetime = TimeSpan.FromDays(7);
    const int MaxTileBytes = ITileProvider.MaxTileBytes;

    static HttpClient sharedClient;
    static readonly object clientGate = new();

    readonly string template;
    readonly string[] subdomains;
    readonly string cacheKey;

    public string Name { get; }
    public int MinZoom { get; }
    public int MaxZoom { get; }
    public string Attribution { get; }
    public bool Tms { get; }
    public TileDiskCache Cache { get; set; }
    /// <summary>The host's rules for tile requests: offline, time limit, User-Agent.</summary>
    public TilePolicy Policy { get; }
    /// <summary>The HTTP client; tests give one of their own.</summary>
    public HttpClient Client { get; set; }
    /// <summary>The clock that decides whether cached tiles are fresh.</summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>Throws <see cref="ArgumentException"/> for a template that is not an http(s) address with {z}, {x} and {y}.</summary>
    public XyzTileSource(string template, string subdomains = "", bool tms = false, int minZoom = 0, int maxZoom = 19, string attribution = "", TileDiskCache cache = null, TilePolicy policy = null)
    {
        Policy = policy ?? new TilePolicy();
        if (!IsUsableTemplate(template, out var why)) throw new ArgumentException(why);
        this.template = template.Trim();
        // "abc" names three one-letter sub-domains; "a1,a2" or "a1 a2" longer ones.
        var sub = (subdomains ?? "").Trim();
        this.subdomains = sub.IndexOfAny(new[] { ',', ' ' }) >= 0
            ? sub.Split(new[] { ',', ' ' }, StringSplitOptions.RemoveEmptyEntries)
            : sub.Select(c => c.ToString()).ToArray();
        Tms = tms;
        MinZoom = Math.Clamp(minZoom, 0, TileId.MaxZoom);
        MaxZoom = Math.Clamp(maxZoom, MinZoom, TileId.MaxZoom);
        Attribution = attribution ?? "";
        var uri = new Uri(this.template.Replace("{s}", "s").Replace("{z}", "0").Replace("{x}", "0").Replace("{y}", "0"));
        Name = uri.Host;
        cacheKey = Name + "-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(this.template + (tms ? "#tms" : ""))))[..12].ToLowerInvariant();
        Cache = cache;
    }

    public static bool IsUsableTemplate(string template, out string why)
    {
        why = null;
        var t = template?.Trim() ?? "";
        if (!(t.Contains("{z}") && t.Contains("{x}") && t.Contains("{y}"))) { why = $"the tile address \"{template}\" needs {{z}}, {{x}} and {{y}}"; return false; }
        var probe = t.Replace("{s}", "a").Replace("{z}", "0").Replace("{x}", "0").Replace("{y}", "0");
        if (!Uri.TryCreate(probe, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        { why = $"the tile address \"{template}\" is not an http or https address"; return false; }
        return true;
    }

    /// <summary>The address of one tile.</summary>
    public string AddressOf(TileId id)
    {
        string s = subdomains.Length == 0 ? "" : subdomains[(int)((uint)(id.X + id.Y) % (uint)subdomains.Length)];
        return template.Replace("{s}", s).Replace("{z}", id.Z.ToString()).Replace("{x}", id.X.ToString())
            .Replace("{y}", (Tms ? id.TmsY : id.Y).ToString());
    }

    public byte[] Fetch(TileId id, CancellationToken token)
    {
        if (!id.IsValid) return null;
        var cached = Cache?.Get(cacheKey, id, Now());
        if (cached is { Stale: false }) return cached.Value.Data;
        if (Policy.Offline) return cached?.Data;
        try
        {
            var (data, expires) = Download(id, token);
            if (data == null) return null;
            if (expires != null) Cache?.Put(cacheKey, id, data, expires.Value);
            return data;
        }
        catch (TileFetchException) when (cached != null) { return cached.Value.Data; }
    }

    /// <summary>Redirects followed for one tile; each one is to an http or https address.</summary>
    public const int MaxRedirects = 3;

    (byte[] data, DateTimeOffset? expires) Download(TileId id, CancellationToken token)
    {
        var address = new Uri(AddressOf(id));
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.1, Policy.RequestTimeoutSeconds)));
        // Redirects are followed here, not by the client: a few, only to web addresses, all within
        // the one time limit, so a redirected tile costs what a plain one does and fails the same way.
        for (int hop = 0; ; hop++)
        {
            var response = Send(address, token, timeout.Token);
            if (!IsRedirect(response.StatusCode)) return Read(response, token, timeout.Token);
            string location;
            using (response)
                location = response.Headers.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
            if (string.IsNullOrWhiteSpace(location)) throw new TileFetchException($"{Name}: a redirect without an address (no Location)");
            if (hop == MaxRedirects) throw new TileFetchException($"{Name}: more than {MaxRedirects} redirects");
            if (!Uri.TryCreate(address, location ?? "", out var next) || next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                throw new TileFetchException($"{Name}: a redirect to \"{Shown(location)}\" was refused: tiles come only from http and https addresses");
            address = next;
        }
    }

    static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
        or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>A server's text as a log line may hold it: short, without control characters.</summary>
    static string Shown(string text)
    {
        text ??= "";
        var clean = new string(text.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return text.Length > 200 ? clean + "..." : clean;
    }

    HttpResponseMessage Send(Uri address, CancellationToken token, CancellationToken timeout)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.TryAddWithoutValidation("User-Agent", Policy.UserAgent);
        try { return (Client ?? SharedClient()).Send(request, HttpCompletionOption.ResponseHeadersRead, timeout); }
        catch (OperationCanceledException) when (!token.IsCancellationRequested) { throw new TileFetchException($"{Name}: no answer within {Policy.RequestTimeoutSeconds:0.#} s"); }
        catch (HttpRequestException e) { throw new TileFetchException($"{Name}: {e.Message}", e); }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or NotSupportedException) { throw new TileFetchException($"{Name}: the request could not be made ({e.Message})", e); }
    }

    (byte[] data, DateTimeOffset? expires) Read(HttpResponseMessage response, CancellationToken token, CancellationToken timeoutToken)
    {
        using (response)
        {
            if (response.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.NoContent) return (null, null);
            if (!response.IsSuccessStatusCode) throw new TileFetchException($"{Name}: HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            var length = response.Content.Headers.ContentLength;
            if (length > MaxTileBytes) throw new TileFetchException($"{Name}: a tile of {length} bytes is too large");
            byte[] data;
            try
            {
                using var stream = response.Content.ReadAsStream(timeoutToken);
                using var ms = new MemoryStream();
                var buffer = new byte[16384];
                int n;
                while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
                {
                    ms.Write(buffer, 0, n);
                    if (ms.Length > MaxTileBytes) throw new TileFetchException($"{Name}: a tile larger than {MaxTileBytes} bytes");
                }
                data = ms.ToArray();
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested) { throw new TileFetchException($"{Name}: the answer stalled"); }
            catch (IOException e) { throw new TileFetchException($"{Name}: {e.Message}", e); }
            return (data, Lifetime(response));
        }
    }

    /// <summary>Until when the answer may be reused, or null when the server forbids storing it.</summary>
    DateTimeOffset? Lifetime(HttpResponseMessage response)
    {
        var now = Now();
        CacheControlHeaderValue cc = response.Headers.CacheControl;
        if (cc != null && cc.NoStore) return null;
        if (cc != null && cc.NoCache) return now;
        if (cc?.MaxAge is TimeSpan age) return now + age;
        if (response.Content.Headers.Expires is DateTimeOffset expires) return expires;
        return now + DefaultLifetime;
    }

    static HttpClient SharedClient()
    {
        lock (clientGate)
            return sharedClient ??= new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4, PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public void Dispose() { }
}
