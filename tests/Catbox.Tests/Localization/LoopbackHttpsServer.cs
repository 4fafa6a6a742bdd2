/*
 * Serves prepared HTTPS answers to tests over a real loopback socket with TLS. The constructor
 * makes the certificate, starts the listener and reads the port the system chose, so Port and
 * Address are valid once it returns. AcceptLoop hands each connection to its own Serve task, which
 * does the handshake, reads one request, writes one answer and closes. The shared stop token ends
 * both the loop and the answers that hang, and Dispose cancels it.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Catbox.Tests.Localization;

/// <summary>
/// A small HTTPS server on 127.0.0.1 with a self-signed certificate made for it (trusted by no one
/// but the test that asks). Each request's path picks an answer; an answer may also never come.
/// </summary>
public sealed class LoopbackHttpsServer : IDisposable
{
    /// <summary>What the server does for one path.</summary>
    public sealed record Answer(int Status, byte[] Body, string? Location = null, bool Hang = false, bool Chunked = false)
    {
        /// <summary>
        /// Encoded here so that Content-Length, taken from Body.Length, counts bytes and not
        /// characters: "시작" is 2 characters but 6 bytes.
        /// </summary>
        public static Answer Text(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));
        public static Answer Redirect(string location) => new(302, [], location);
        /// <summary>
        /// Status 0 never reaches the wire, because Serve waits on Hang before it builds a header.
        /// </summary>
        public static readonly Answer Silent = new(0, [], Hang: true);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Held by reference and read from several Serve tasks at once, which a Dictionary allows only
    /// while nobody writes to it.
    /// </summary>
    readonly Dictionary<string, Answer> answers;
    readonly Task loop;

    public LoopbackHttpsServer(Dictionary<string, Answer> answers)
    {
        this.answers = answers;
        Certificate = MakeCertificate();
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public X509Certificate2 Certificate { get; }
    public int Port { get; }
    /// <summary>
    /// A field, since Interlocked.Increment needs a ref to it. It goes up once a request has been
    /// read, so a refused handshake does not count, while unknown and hanging paths do.
    /// </summary>
    public int Requests;

    public Uri Address(string path) => new($"https://127.0.0.1:{Port}{path}");

    /// <summary>Accepts exactly this server's certificate.</summary>
    public bool Trust(X509Certificate2 presented) => presented.Thumbprint == Certificate.Thumbprint;

    static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=catbox-test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // Address builds URLs with the bare IP, which clients match against an IP entry and not a
        // DNS name.
        san.AddIpAddress(IPAddress.Loopback);
        san.AddDnsName("localhost");
        request.CertificateExtensions.Add(san.Build());
        // Starting five minutes back tolerates small clock differences; the certificate is valid
        // for one hour from now.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
        // Through PKCS#12 so the private key is usable by the TLS stack.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener surfaces as one of these exceptions,
            // and the loop then ends normally instead of faulting.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            // Not awaited, so a hanging answer does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            using var tls = new SslStream(client.GetStream());
            await tls.AuthenticateAsServerAsync(Certificate, clientCertificateRequired: false, checkCertificateRevocation: false);
            string path = await ReadRequestPath(tls);
            Interlocked.Increment(ref Requests);
            // The match is exact and includes any query string, because ReadRequestPath returns
            // the request target whole.
            var answer = answers.TryGetValue(path, out var a) ? a : Answer.Text("not here", 404);
            if (answer.Hang)
            {
                // Keeps the connection open without sending a byte until Dispose cancels the
                // token.
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            var head = new StringBuilder($"HTTP/1.1 {answer.Status} {(answer.Status == 200 ? "OK" : "Nope")}\r\n");
            if (answer.Location is not null) head.Append($"Location: {answer.Location}\r\n");
            head.Append("Content-Type: text/tab-separated-values; charset=utf-8\r\nConnection: close\r\n");
            head.Append(answer.Chunked ? "Transfer-Encoding: chunked\r\n\r\n" : $"Content-Length: {answer.Body.Length}\r\n\r\n");
            await tls.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
            if (answer.Chunked)
            {
                // Sends pieces of at most 512 bytes, each led by its size in hex: 1200 bytes go
                // out as 200, 200 and b0. An empty body skips the loop and sends just the end
                // mark.
                for (int i = 0; i < answer.Body.Length; i += 512)
                {
                    int n = Math.Min(512, answer.Body.Length - i);
                    await tls.WriteAsync(Encoding.ASCII.GetBytes($"{n:x}\r\n"));
                    await tls.WriteAsync(answer.Body.AsMemory(i, n));
                    await tls.WriteAsync("\r\n"u8.ToArray());
                }
                await tls.WriteAsync("0\r\n\r\n"u8.ToArray());
            }
            else await tls.WriteAsync(answer.Body);
            await tls.FlushAsync();
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
        {
            // The client gave up or refused the certificate: nothing to answer.
        }
    }

    static async Task<string> ReadRequestPath(Stream s)
    {
        var bytes = new List<byte>();
        var buffer = new byte[1];
        // Reads byte by byte up to the blank line that ends the headers, and gives up after 16384
        // bytes or when the client closes.
        while (bytes.Count < 16384)
        {
            if (await s.ReadAsync(buffer) == 0) break;
            bytes.Add(buffer[0]);
            int c = bytes.Count;
            if (c >= 4 && bytes[c - 4] == '\r' && bytes[c - 3] == '\n' && bytes[c - 2] == '\r' && bytes[c - 1] == '\n') break;
        }
        // "GET /table HTTP/1.1" splits into three parts and the second is the path; an empty
        // request yields "/".
        var first = Encoding.ASCII.GetString([.. bytes]).Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "/";
    }

    public void Dispose()
    {
        // Cancelling comes first to release the pending accept and the hanging answers. The
        // certificate and the token source go last, after a wait of at most two seconds for the
        // loop that uses the token.
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(2000); } catch (AggregateException) { }
        Certificate.Dispose();
        stop.Dispose();
    }
}
