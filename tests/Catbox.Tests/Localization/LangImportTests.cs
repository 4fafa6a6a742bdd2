/*
 * Runs LangImport.Run against a local HTTPS server and checks the exit code, both output texts and
 * the table file on disk. The constructor prepares a temporary folder, a starting table and a
 * server with one path for each kind of answer. xUnit creates a new instance for each test case,
 * so no case sees a table another has changed. Import wraps the call and collects its results, and
 * Dispose stops the server before removing the folder.
 */
using System.Text;

namespace Catbox.Tests.Localization;

/// <summary>"언어 가져오기" against a local HTTPS server: the table file changes only after a good export.</summary>
public sealed class LangImportTests : IDisposable
{
    /// <summary>
    /// The first two lines hold the language names and their own names, so only PLAY and Next count
    /// as texts: the "2 languages, 2 texts" a good import reports.
    /// </summary>
    const string Good = "English\tKorean\nEnglish\t한국어\nPLAY\t시작\nNext\t다음";
    const string GoodCrlf = "English\tKorean\r\nEnglish\t한국어\r\nPLAY\t시작\r\nNext\t다음";
    /// <summary>
    /// Has a text that Good lacks, so a rewritten table can't be mistaken for an untouched one.
    /// </summary>
    static readonly byte[] Before = Encoding.UTF8.GetBytes("English\tKorean\nEnglish\t한국어\nOld\t옛날");

    readonly TempFolder folder = new("import");
    readonly string table;
    readonly LoopbackHttpsServer server;

    public LangImportTests()
    {
        table = Path.Combine(folder.Path, "lang.tsv");
        File.WriteAllBytes(table, Before);
        // A path left out of this map, such as /missing, is answered with 404. The two big answers
        // differ in framing: a chunked one announces no total length, so the cap has to hold while
        // the body is being read.
        server = new LoopbackHttpsServer(new()
        {
            ["/good"] = LoopbackHttpsServer.Answer.Text(Good),
            ["/crlf"] = LoopbackHttpsServer.Answer.Text(GoodCrlf),
            ["/moved"] = LoopbackHttpsServer.Answer.Redirect("/good"),
            ["/error"] = LoopbackHttpsServer.Answer.Text("broken", 500),
            ["/silent"] = LoopbackHttpsServer.Answer.Silent,
            ["/big"] = LoopbackHttpsServer.Answer.Text(Good + new string('x', 5000)),
            ["/big-chunked"] = new(200, Encoding.UTF8.GetBytes(Good + new string('x', 5000)), Chunked: true),
            ["/one-line"] = LoopbackHttpsServer.Answer.Text("English\tKorean"),
            ["/short-line"] = LoopbackHttpsServer.Answer.Text("English\tKorean\nEnglish"),
            ["/to-plain"] = LoopbackHttpsServer.Answer.Redirect("http://127.0.0.1:9/good"),
            ["/not-utf8"] = new(200, [0x45, 0x6e, 0x09, 0xff, 0xfe, 0x0a, 0x41, 0x09, 0x42]),
        });
    }

    /// <summary>
    /// The /silent case expects "within 1.5 s" in the error, so its text must change with this time
    /// limit. The 5000 extra characters of the big answers put them well over 2048.
    /// </summary>
    static readonly LangImport.Limits Limits = new(TimeSpan.FromSeconds(1.5), 2048);

    (int Code, string Out, string Err) Import(Uri address, bool trusted = true)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Blocks until the import ends. With trusted false no trust callback is passed, and the
        // server's certificate has to stand on its own.
        int code = LangImport.Run(table, address, Limits, output, error, trusted ? server.Trust : null).GetAwaiter().GetResult();
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("/good")]
    [InlineData("/crlf")]     // written back with line feeds only
    [InlineData("/moved")]    // an https redirect is followed
    public void A_good_export_rewrites_the_table_with_line_feeds_only(string path)
    {
        var (code, output, error) = Import(server.Address(path));
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Contains("2 languages, 2 texts", output);
        // All three paths must end in the same text, so for /crlf the carriage returns have to be
        // gone.
        Assert.Equal(Good, File.ReadAllText(table));
        var langs = LangTable.Parse(File.ReadAllText(table), out _)!;
        // Korean is the last column, where the parser would leave a stray carriage return.
        Assert.Equal("Korean", langs[1].lang);
        Assert.False(File.Exists(table + ".download"));
    }

    [Theory]
    [InlineData("/error", "500")]
    [InlineData("/silent", "within 1.5 s")]
    [InlineData("/big", "over the cap")]
    [InlineData("/big-chunked", "over the cap")]
    [InlineData("/one-line", "not a language table")]
    [InlineData("/short-line", "fewer than the 2")]
    [InlineData("/to-plain", "refused the redirect")]
    [InlineData("/not-utf8", "not UTF-8")]
    [InlineData("/missing", "404")]
    public void A_failed_import_leaves_the_file_byte_identical_and_says_why_once(string path, string reason)
    {
        var (code, output, error) = Import(server.Address(path));
        Assert.Equal(1, code);
        Assert.Equal("", output);
        // The reason must fit on one line; a second non-empty line fails the test.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, error);
        Assert.Contains("unchanged", error);
        // Comparing bytes also catches a rewrite that keeps the text but changes its encoding or
        // line ends.
        Assert.Equal(Before, File.ReadAllBytes(table));
    }

    [Fact]
    public void A_plain_http_address_is_refused_before_any_request()
    {
        // Host, port and path are those of a working import; only the scheme differs.
        var (code, _, error) = Import(new Uri($"http://127.0.0.1:{server.Port}/good"));
        Assert.Equal(1, code);
        Assert.Contains("https only", error);
        // A zero count shows that the address was turned down before the server was asked, not
        // after a failed exchange.
        Assert.Equal(0, server.Requests);
        Assert.Equal(Before, File.ReadAllBytes(table));
    }

    [Fact]
    public void The_test_servers_certificate_is_not_trusted_without_the_tests_say_so()
    {
        // The same path succeeds when trust is passed, so the certificate alone makes this import
        // fail.
        var (code, _, error) = Import(server.Address("/good"), trusted: false);
        Assert.Equal(1, code);
        Assert.Contains("could not be fetched", error);
        Assert.Equal(Before, File.ReadAllBytes(table));
    }

    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }
}
