using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Moonrun.GameServer.Tests.Web;

public sealed class SqliteResetPageTests(SqliteFixture fixture) : ResetPageContract<SqliteFixture>(fixture);

public sealed class PostgresResetPageTests(PostgresFixture fixture) : ResetPageContract<PostgresFixture>(fixture);

/// <summary>The page a reset mail links to, over plain HTTP and in a real headless browser.</summary>
public abstract class ResetPageContract<TFixture>(TFixture fixture) : IClassFixture<TFixture> where TFixture : ServerFixture
{
    private Task<PrivateServer> PrivateAsync()
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        return fixture.StartPrivateAsync();
    }

    private static async Task<string> NewLinkAsync(PrivateServer s, Player p)
    {
        Assert.Equal(200, (await s.Api.ForgetPassword(p.Email)).Code);
        var link = await ResetMail.SingleLinkAsync(s.Server);
        File.Delete(Assert.Single(ResetMail.Files(s.Server)));
        return link;
    }

    private static readonly (string Header, string Value)[] PageHeaders =
    [
        ("Cache-Control", "no-store"),
        ("Referrer-Policy", "no-referrer"),
        ("Content-Security-Policy", "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'"),
        ("X-Content-Type-Options", "nosniff"),
        ("X-Frame-Options", "DENY"),
    ];

    private static async Task<(int Status, string Body)> SendAsync(ServerHandle server, HttpRequestMessage request)
    {
        using var response = await server.Http.SendAsync(request);
        var headers = response.Headers.Concat(response.Content.Headers).ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in PageHeaders)
            Assert.True(headers.TryGetValue(name, out var got) && got == value, $"{(int)response.StatusCode} reply: {name} is {got ?? "missing"}");
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static HttpRequestMessage Post(string token, string form) => new(HttpMethod.Post, "/reset-password?token=" + Uri.EscapeDataString(token))
    {
        Content = new StringContent(form, Encoding.ASCII, "application/x-www-form-urlencoded"),
    };

    [SkippableFact]
    public async Task Every_reply_of_the_page_carries_its_headers_and_an_overlong_value_gets_the_page_back()
    {
        await using var s = await PrivateAsync();
        var p = await s.Api.NewPlayerAsync();
        var token = Regex.Match(await NewLinkAsync(s, p), "token=([^&]+)").Groups[1].Value;

        var (status, page) = await SendAsync(s.Server, new HttpRequestMessage(HttpMethod.Get, "/reset-password?token=" + token));
        Assert.Equal(200, status);
        Assert.Contains("A password has 6 to 128 characters.", page);

        // Over the form reader's 1,024 characters a value: the page with its message and the form again.
        (status, page) = await SendAsync(s.Server, Post(token, $"token={token}&password={new string('x', 1025)}&confirm=x"));
        Assert.Equal(400, status);
        Assert.Contains("The form held a value far longer than a password can be.", page);
        Assert.Contains("<form method=\"post\"", page);
        // Long, but under the reader's limit: the password rule's own answer.
        (status, page) = await SendAsync(s.Server, Post(token, $"token={token}&password={new string('x', 1000)}&confirm=x"));
        Assert.Equal((400, true), (status, page.Contains("Password must be at most 128 characters long.")));

        (status, _) = await SendAsync(s.Server, Post(token, "token=" + new string('x', 20_000)));
        Assert.Equal(413, status);

        // The link still works after all that.
        (status, page) = await SendAsync(s.Server, Post(token, $"token={token}&password=fresh-secret&confirm=fresh-secret"));
        Assert.Equal((200, true), (status, page.Contains("Your password has been changed")));

        // A failure inside the handler: the database lost the table the page reads.
        await s.Backend.ExecuteAsync("DROP TABLE reset_tokens");
        (status, _) = await SendAsync(s.Server, new HttpRequestMessage(HttpMethod.Get, "/reset-password?token=" + token));
        Assert.Equal(500, status);
    }

    [SkippableFact]
    public async Task A_player_on_a_phone_resets_the_password_in_a_real_browser()
    {
        var runner = BrowserRunner.Find();
        Skip.If(runner.SkipReason is not null, runner.SkipReason);
        await using var s = await PrivateAsync();
        var p = await s.Api.NewPlayerAsync();
        var link = await NewLinkAsync(s, p);

        var seen = await runner.RunAsync("reset-page.mjs", link, "phone-secret-1");

        var form = seen.GetProperty("form");
        Assert.Equal(200, form.GetProperty("status").GetInt32());
        // The rule is on screen before anything was sent, and every field fits a 360-pixel screen.
        Assert.Contains("A password has 6 to 128 characters.", form.GetProperty("text").GetString());
        var width = form.GetProperty("screenWidth").GetDouble();
        Assert.Equal(360, width);
        Assert.True(form.GetProperty("pageWidth").GetDouble() <= width, $"page is {form.GetProperty("pageWidth")} px wide");
        var column = form.GetProperty("column");
        var (left, right) = (column.GetProperty("left").GetDouble(), column.GetProperty("right").GetDouble());
        Assert.True(left >= 0 && right <= width, column.GetRawText());
        var fields = form.GetProperty("fields").EnumerateArray().ToList();
        Assert.Equal(3, fields.Count);
        Assert.All(fields, f => Assert.True(f.GetProperty("left").GetDouble() >= left && f.GetProperty("right").GetDouble() <= right + 0.5,
            $"{f.GetRawText()} outside the text's column {column.GetRawText()}"));

        var longValue = seen.GetProperty("longValue");
        Assert.Equal(400, longValue.GetProperty("status").GetInt32());
        Assert.Contains("The form held a value far longer than a password can be.", longValue.GetProperty("text").GetString());
        Assert.Equal(3, longValue.GetProperty("fields").GetArrayLength());

        var done = seen.GetProperty("done");
        Assert.Equal(200, done.GetProperty("status").GetInt32());
        Assert.Contains("Your password has been changed", done.GetProperty("text").GetString());
        var reused = seen.GetProperty("reused");
        Assert.Equal(400, reused.GetProperty("status").GetInt32());
        Assert.Contains("This reset link is not valid any more.", reused.GetProperty("text").GetString());
        Assert.Equal(0, reused.GetProperty("fields").GetArrayLength());

        Assert.Equal(401, (await s.Api.Login(p.Name, p.Password, p.Guid)).Code);
        Assert.Equal("200 true", (await s.Api.Login(p.Name, "phone-secret-1", p.Guid)).ToString());
    }
}

/// <summary>
/// Runs a script of tests/browser in Node with the system's Chromium (Debian's package) and
/// reads back the JSON it prints. MOONRUN_SHOTS names a folder for its screenshots.
/// </summary>
public sealed class BrowserRunner
{
    private readonly string _folder;
    public string? SkipReason { get; }

    private BrowserRunner(string folder, string? skipReason) => (_folder, SkipReason) = (folder, skipReason);

    public static BrowserRunner Find()
    {
        var root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Moonrun.slnx"))) root = Path.GetDirectoryName(root);
        var folder = Path.Combine(root ?? ".", "tests", "browser");
        var chromium = Environment.GetEnvironmentVariable("MOONRUN_CHROMIUM") is { Length: > 0 } c ? c : "/usr/bin/chromium";
        string? reason = null;
        if (!File.Exists(chromium)) reason = $"browser test not run: no Chromium at {chromium} (apt-get install chromium)";
        else if (!Directory.Exists(Path.Combine(folder, "node_modules", "playwright-core")))
            reason = $"browser test not run: run npm ci in {folder}";
        return new BrowserRunner(folder, reason);
    }

    public async Task<JsonElement> RunAsync(string script, params string[] args)
    {
        var start = new ProcessStartInfo("node") { WorkingDirectory = _folder, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (Environment.GetEnvironmentVariable("MOONRUN_SHOTS") is { Length: > 0 } shots)
        {
            Directory.CreateDirectory(shots);
            start.ArgumentList.Add(shots);
        }
        using var node = Process.Start(start)!;
        var output = node.StandardOutput.ReadToEndAsync();
        var errors = node.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try { await node.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException) { node.Kill(entireProcessTree: true); throw; }
        Assert.True(node.ExitCode == 0, $"{script} exited {node.ExitCode}: {await errors}");
        return JsonDocument.Parse(await output).RootElement.Clone();
    }
}
