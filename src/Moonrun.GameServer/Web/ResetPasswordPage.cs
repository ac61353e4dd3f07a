using System.Net;
using Moonrun.GameServer.Accounts;
using Moonrun.GameServer.Limits;
using Moonrun.GameServer.Mail;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Web;

/// <summary>The page a reset mail links to: one form, no scripts, nothing from elsewhere.</summary>
public static class ResetPasswordPage
{
    public static void MapResetPasswordPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(PasswordReset.PagePath, ShowForm);
        app.MapPost(PasswordReset.PagePath, SetPassword);
    }

    private const string Invalid = "This reset link is not valid any more. Ask for a new one from the game.";
    public const string TooLong = "The form held a value far longer than a password can be.";
    public static readonly string Rule =
        $"A password has {AccountRules.MinPasswordLength} to {AccountRules.MaxPasswordLength} characters.";

    private static async Task<bool> TokenUsableAsync(IGameStore store, TimeProvider time, string token) =>
        token.Length is > 0 and <= 100 && await store.ResetTokenUsableAsync(PasswordReset.HashToken(token), time.GetUtcNow().ToUnixTimeMilliseconds());

    private static async Task<IResult> ShowForm(HttpContext ctx, IGameStore store, TimeProvider time)
    {
        var token = ctx.Request.Query["token"].ToString();
        if (!await TokenUsableAsync(store, time, token))
            return Page(StatusCodes.Status400BadRequest, $"<p>{Invalid}</p>");
        return Page(StatusCodes.Status200OK, Form(token, null));
    }

    private static async Task<IResult> SetPassword(HttpContext ctx, IGameStore store, PasswordService passwords, PasswordCheckGate gate, TimeProvider time)
    {
        if (!ctx.Request.HasFormContentType)
            return Page(StatusCodes.Status400BadRequest, "<p>The form was not sent as a form.</p>");
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (InvalidDataException)
        {
            // The form reader's own limits (a value over 1,024 characters, too many fields). The
            // form's address carries the token too, so the player gets the form back, not a dead end.
            var fromAddress = ctx.Request.Query["token"].ToString();
            if (!await TokenUsableAsync(store, time, fromAddress)) return Page(StatusCodes.Status400BadRequest, $"<p>{Invalid}</p>");
            return Page(StatusCodes.Status400BadRequest, Form(fromAddress, TooLong));
        }
        var token = form["token"].ToString();
        var password = form["password"].ToString();
        var confirm = form["confirm"].ToString();
        if (token.Length is 0 or > 100) return Page(StatusCodes.Status400BadRequest, $"<p>{Invalid}</p>");
        if (AccountRules.PasswordProblem(password) is { } problem)
            return Page(StatusCodes.Status400BadRequest, Form(token, problem));
        if (password != confirm)
            return Page(StatusCodes.Status400BadRequest, Form(token, "The two passwords do not match."));

        if (!await TokenUsableAsync(store, time, token))
            return Page(StatusCodes.Status400BadRequest, $"<p>{Invalid}</p>");
        gate.Admit(ctx);
        string hash;
        using (await gate.SlotAsync(ctx.RequestAborted)) hash = passwords.Hash(password);
        var userId = await store.ResetPasswordAsync(PasswordReset.HashToken(token), hash, time.GetUtcNow().ToUnixTimeMilliseconds());
        if (userId is null) return Page(StatusCodes.Status400BadRequest, $"<p>{Invalid}</p>");
        return Page(StatusCodes.Status200OK,
            "<p>Your password has been changed. Log in with it in the game; other devices have been logged out.</p>");
    }

    private static string Form(string token, string? error)
    {
        var t = WebUtility.HtmlEncode(token);
        var field = $"minlength=\"{AccountRules.MinPasswordLength}\" maxlength=\"{AccountRules.MaxPasswordLength}\" required autocomplete=\"new-password\" aria-describedby=\"rule\"";
        return (error is null ? "" : $"<p class=\"error\" role=\"alert\">{WebUtility.HtmlEncode(error)}</p>") +
            $"""
            <p id="rule">{Rule}</p>
            <form method="post" action="{PasswordReset.PagePath}?token={Uri.EscapeDataString(token)}">
              <input type="hidden" name="token" value="{t}">
              <label>New password <input type="password" name="password" {field}></label>
              <label>Once more <input type="password" name="confirm" {field}></label>
              <button type="submit">Set password</button>
            </form>
            """;
    }

    /// <summary>
    /// The page's headers go on every reply under its address, also the ones written after the
    /// handler failed (413, 429, 500, 503), which clear the response first: hence at its start.
    /// </summary>
    public static IApplicationBuilder UseResetPageHeaders(this IApplicationBuilder app) => app.Use((ctx, next) =>
    {
        if (ctx.Request.Path.StartsWithSegments(PasswordReset.PagePath))
            ctx.Response.OnStarting(() =>
            {
                var headers = ctx.Response.Headers;
                headers.CacheControl = "no-store";
                headers["Referrer-Policy"] = "no-referrer"; // the token is in the address
                headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
                headers.XContentTypeOptions = "nosniff";
                headers.XFrameOptions = "DENY";
                return Task.CompletedTask;
            });
        return next(ctx);
    });

    private static IResult Page(int status, string body)
    {
        // box-sizing: a field 100% wide plus its padding and border would stick out of a phone's screen.
        var html = $$"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Moonrun password reset</title>
            <style>*,*::before,*::after{box-sizing:border-box}
            body{font-family:sans-serif;max-width:28em;margin:3em auto;padding:0 1em;background:#101828;color:#eef;overflow-wrap:anywhere}
            label{display:block;margin:1em 0}input{display:block;width:100%;max-width:100%;padding:.4em;margin-top:.3em}
            button{padding:.5em 1.5em}.error{color:#f88}#rule{color:#bbd}</style></head>
            <body><h1>Moonrun password reset</h1>
            {{body}}
            </body></html>
            """;
        return Results.Content(html, "text/html; charset=utf-8", statusCode: status);
    }
}
