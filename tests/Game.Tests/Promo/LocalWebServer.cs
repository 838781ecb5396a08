using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CrumpleZone.Tests.Promo;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the download tests: each path answers a fixed body, after a delay if asked.
/// It serves at most <see cref="MaxRequests"/> requests and stops when disposed.
/// </summary>
internal sealed class LocalWebServer : IDisposable
{
    public const int MaxRequests = 64;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, (byte[] Body, TimeSpan Delay)> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LocalWebServer()
    {
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public string Address(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public LocalWebServer Route(string path, string body, TimeSpan delay = default) => Route(path, Encoding.UTF8.GetBytes(body), delay);

    public LocalWebServer Route(string path, byte[] body, TimeSpan delay = default)
    {
        lock (_routes) _routes[path] = (body, delay);
        return this;
    }

    private async Task Serve()
    {
        for (var served = 0; served < MaxRequests && !_stop.IsCancellationRequested; served++)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                var request = await reader.ReadLineAsync(_stop.Token) ?? "";
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token))) { }
                var path = request.Split(' ').ElementAtOrDefault(1) ?? "/";
                (byte[] Body, TimeSpan Delay) route;
                bool found;
                lock (_routes) found = _routes.TryGetValue(path, out route);
                if (found && route.Delay > TimeSpan.Zero) await Task.Delay(route.Delay, _stop.Token);
                var body = found ? route.Body : Encoding.ASCII.GetBytes("not found");
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {(found ? "200 OK" : "404 Not Found")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception)
            {
                // the test is over or the client went away
            }
        }
    }

    /// <summary>
    /// Runs frames, with short sleeps, until the condition holds or the seconds have passed (an answer takes real
    /// time, frames do not). Answers whether it holds.
    /// </summary>
    public static bool RunFramesUntil(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            CrumpleZone.Platform.Runtime.Engine.RunFrames(1);
            Thread.Sleep(5);
        }
        return condition();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
