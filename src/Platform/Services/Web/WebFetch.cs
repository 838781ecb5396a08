using System.Net.Http.Headers;

namespace CrumpleZone.Platform.Services;

/// <summary>What a download gave: the bytes, or why there are none.</summary>
public sealed record WebResult(byte[]? Bytes, string? Error)
{
    public bool Ok => Bytes != null;

    public static WebResult Fail(string error) => new(null, error);
}

/// <summary>
/// Downloads small things (an app list, an icon) off the main thread, with a size cap and a timeout, so a slow or
/// hostile server never stalls the frame loop nor fills the memory. The address is an absolute http or https
/// address, or a path to a local file (for players without a network and for tests). The caller polls the task from
/// a timed sequence and uses the result on the main thread.
/// </summary>
public static class WebFetch
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request has its own
    };

    static WebFetch() => Client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("CrumpleZone", GameVersion.Number));

    /// <summary>Starts a download; the task never throws, its result says what went wrong.</summary>
    public static Task<WebResult> Get(string? address, long maxBytes, TimeSpan timeout)
    {
        if (string.IsNullOrWhiteSpace(address)) return Task.FromResult(WebResult.Fail("no address"));
        if (SystemActions.IsWebAddress(address)) return Task.Run(() => GetWeb(address, maxBytes, timeout));
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && !uri.IsFile)
            return Task.FromResult(WebResult.Fail($"'{uri.Scheme}' addresses are not fetched"));
        var path = uri is { IsFile: true } ? uri.LocalPath : address;
        return Task.Run(() => GetFile(path, maxBytes));
    }

    private static async Task<WebResult> GetWeb(string address, long maxBytes, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return WebResult.Fail($"HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > maxBytes) return WebResult.Fail($"larger than {maxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            return await ReadCapped(stream, maxBytes, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return WebResult.Fail($"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            return WebResult.Fail(ex.Message);
        }
    }

    private static async Task<WebResult> GetFile(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return WebResult.Fail("no such file");
            if (info.Length > maxBytes) return WebResult.Fail($"larger than {maxBytes} bytes");
            await using var stream = info.OpenRead();
            return await ReadCapped(stream, maxBytes, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return WebResult.Fail(ex.Message);
        }
    }

    private static async Task<WebResult> ReadCapped(Stream stream, long maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) return WebResult.Fail($"larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return new WebResult(buffer.ToArray(), null);
    }
}
