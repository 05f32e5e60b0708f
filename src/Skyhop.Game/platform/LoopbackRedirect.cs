using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skyhop.Game;

/// <summary>
/// The listener a native app's sign-in returns to (RFC 8252): 127.0.0.1 at a free port, waiting for the browser's
/// one request to "/callback", which it answers with a page telling the player to go back to the game.
/// </summary>
public sealed class LoopbackRedirect : IDisposable
{
    const int LargestRequest = 16 * 1024;
    readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public LoopbackRedirect()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public int Port { get; }
    public string RedirectUri => $"http://127.0.0.1:{Port}/callback";

    /// <summary>The full address the browser came back to; other requests (an icon, say) are answered 404 and skipped.</summary>
    public async Task<string> WaitAsync(CancellationToken cancel)
    {
        while (true)
        {
            using var client = await listener.AcceptTcpClientAsync(cancel).ConfigureAwait(false);
            await using var stream = client.GetStream();
            string? target = await ReadTargetAsync(stream, cancel).ConfigureAwait(false);
            if (target is null || !target.StartsWith("/callback", StringComparison.Ordinal))
            {
                await WriteAsync(stream, "404 Not Found", "Nothing here.", cancel).ConfigureAwait(false);
                continue;
            }
            await WriteAsync(stream, "200 OK", "You are signed in at the provider. Go back to Skyhop; you may close this page.", cancel).ConfigureAwait(false);
            return $"http://127.0.0.1:{Port}{target}";
        }
    }

    /// <summary>The request target of a GET request line, or null for anything else.</summary>
    static async Task<string?> ReadTargetAsync(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[LargestRequest];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0) break;
            length += read;
            if (buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8) >= 0) break;
        }
        var head = Encoding.ASCII.GetString(buffer, 0, length);
        int end = head.IndexOf("\r\n", StringComparison.Ordinal);
        var parts = (end < 0 ? head : head[..end]).Split(' ');
        return parts.Length == 3 && parts[0] == "GET" && parts[1].StartsWith('/') ? parts[1] : null;
    }

    static async Task WriteAsync(NetworkStream stream, string status, string message, CancellationToken cancel)
    {
        var body = Encoding.UTF8.GetBytes($"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Skyhop</title></head><body style=\"font-family:sans-serif;margin:3em\"><h1>Skyhop</h1><p>{WebUtility.HtmlEncode(message)}</p></body></html>");
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, cancel).ConfigureAwait(false);
        await stream.WriteAsync(body, cancel).ConfigureAwait(false);
    }

    public void Dispose() => listener.Stop();
}
