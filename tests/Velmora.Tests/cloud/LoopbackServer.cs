using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Tests.cloud;

/// <summary>An HTTP server on 127.0.0.1 answering every request with the given body after the given delay.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer(string body, TimeSpan delay = default, int status = 200)
    {
        Url = $"http://127.0.0.1:{FreePort()}/remote_config.json";
        listener.Prefixes.Add(Url[..(Url.LastIndexOf('/') + 1)]);
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                Requests++;
                try
                {
                    await Task.Delay(delay, stop.Token);
                    var bytes = Encoding.UTF8.GetBytes(body);
                    context.Response.StatusCode = status;
                    context.Response.ContentType = "application/json";
                    await context.Response.OutputStream.WriteAsync(bytes, stop.Token);
                    context.Response.Close();
                }
                catch (Exception)
                {
                    // The client gave up (time-out) or the test ended.
                }
            }
        });
    }

    public string Url { get; }

    public int Requests { get; private set; }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }
}
