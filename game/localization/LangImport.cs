using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Catbox;

/// <summary>
/// The authoring import "언어 가져오기": downloads the language spreadsheet's tab-separated export,
/// checks that it parses as a table, and rewrites the table file (line feeds only). HTTPS only, also
/// after a redirect; the whole request has a time limit and the body a size cap. On any failure the
/// file is left exactly as it was and one error line says why.
/// </summary>
public static class LangImport
{
    const int MaxRedirects = 5;

    /// <summary>How long the whole download may take and how big the export may be.</summary>
    public sealed record Limits(TimeSpan Timeout, long MaxBytes)
    {
        public static Limits FromSettings(GameHost host) =>
            new(TimeSpan.FromSeconds(GameSettings.Float(host, "lang.export.timeout", 0.1f, 600f)), GameSettings.Int(host, "lang.export.max-bytes", 1024));

        public static Limits FromSettings(IReadOnlyDictionary<string, string> settings)
        {
            string Get(string key) => settings.TryGetValue(key, out var v) ? v : GameSettings.Defaults[key];
            return new(TimeSpan.FromSeconds(double.Parse(Get("lang.export.timeout"), System.Globalization.CultureInfo.InvariantCulture)),
                long.Parse(Get("lang.export.max-bytes"), System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The downloaded text, or why there is none.</summary>
    public readonly record struct Result(string? Text, string? Error);

    /// <summary>The export address of a spreadsheet document on a host.</summary>
    public static string ExportAddress(string host, string documentId) =>
        $"https://{host}/spreadsheets/d/{Uri.EscapeDataString(documentId)}/export?format=tsv";

    /// <summary>
    /// One GET of the export. <paramref name="trustServer"/> may accept a certificate the system does
    /// not trust (a test's own); without it only the system's trust counts.
    /// </summary>
    public static async Task<Result> Download(Uri address, Limits limits, Func<X509Certificate2, bool>? trustServer = null)
    {
        if (address.Scheme != Uri.UriSchemeHttps)
            return new(null, $"refused '{address}': the table is fetched over https only");
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.All };
        handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, errors) =>
            errors == SslPolicyErrors.None || (trustServer is not null && cert is X509Certificate2 c && trustServer(c));
        using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        using var deadline = new CancellationTokenSource(limits.Timeout);
        var current = address;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var response = await client.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308)
                {
                    if (response.Headers.Location is not { } location) return new(null, $"'{current}' redirected without saying where");
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (next.Scheme != Uri.UriSchemeHttps) return new(null, $"refused the redirect to '{next}': the table is fetched over https only");
                    if (hop >= MaxRedirects) return new(null, $"more than {MaxRedirects} redirects from '{address}'");
                    current = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return new(null, $"'{current}' answered {status} {response.ReasonPhrase}");
                if (response.Content.Headers.ContentLength is long declared && declared > limits.MaxBytes)
                    return new(null, $"the export is {declared} bytes, over the cap of {limits.MaxBytes}");
                var body = await ReadCapped(response.Content, limits.MaxBytes, deadline.Token).ConfigureAwait(false);
                if (body is null) return new(null, $"the export is over the cap of {limits.MaxBytes} bytes");
                try
                {
                    var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
                    return new(text.TrimStart('\uFEFF'), null);
                }
                catch (DecoderFallbackException)
                {
                    return new(null, "the export is not UTF-8 text");
                }
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return new(null, $"no complete answer from '{current}' within {limits.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return new(null, $"'{current}' could not be fetched: {e.Message}");
        }
    }

    /// <summary>The body, or null once it passes the cap (stops reading there).</summary>
    static async Task<byte[]?> ReadCapped(HttpContent content, long cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return into.ToArray();
            if (into.Length + n > cap) return null;
            into.Write(buffer, 0, n);
        }
    }

    /// <summary>
    /// Downloads, parses and rewrites <paramref name="tablePath"/> (through a temporary file, so the
    /// table is never half-written). Returns the process exit code: 0 when the file was rewritten.
    /// </summary>
    public static async Task<int> Run(string tablePath, Uri address, Limits limits, TextWriter output, TextWriter error,
        Func<X509Certificate2, bool>? trustServer = null)
    {
        var result = await Download(address, limits, trustServer).ConfigureAwait(false);
        if (result.Text is null)
        {
            error.WriteLine($"언어 가져오기 failed: {result.Error}; '{tablePath}' is unchanged.");
            return 1;
        }
        var langs = LangTable.Parse(result.Text, out var problem);
        if (langs is null)
        {
            error.WriteLine($"언어 가져오기 failed: the export is not a language table ({problem}); '{tablePath}' is unchanged.");
            return 1;
        }
        string temp = tablePath + ".download";
        try
        {
            File.WriteAllText(temp, LangTable.Write(langs), new UTF8Encoding(false));
            File.Move(temp, tablePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            error.WriteLine($"언어 가져오기 failed: '{tablePath}' could not be written ({e.Message}); it is unchanged.");
            return 1;
        }
        output.WriteLine($"언어 가져오기: {langs.Count} languages, {langs[0].value.Count} texts written to '{tablePath}'.");
        return 0;
    }
}
