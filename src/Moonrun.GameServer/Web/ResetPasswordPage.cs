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

    private static async Task<IResult> ShowForm(HttpContext ctx, IGameStore store, TimeProvider time)
    {
        var token = ctx.Request.Query["token"].ToString();
        if (token.Length is 0 or > 100 || !await store.ResetTokenUsableAsync(PasswordReset.HashToken(token), time.GetUtcNow().ToUnixTimeMilliseconds()))
            return Page(ctx, StatusCodes.Status400BadRequest, $"<p>{Invalid}</p>");
        return Page(ctx, StatusCodes.Status200OK, Form(token, null));
    }

    private static async Task<IResult> SetPassword(HttpContext ctx, IGameStore store, PasswordService passwords, PasswordCheckGate gate, TimeProvider time)
    {
        if (!ctx.Request.HasFormContentType)
            return Page(ctx, StatusCodes.Status400BadRequest, "<p>The form was not sent as a form.</p>");
        var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        var token = form["token"].ToString();
        var password = form["password"].ToString();
        var confirm = form["confirm"].ToString();
        if (token.Length is 0 or > 100) return Page(ctx, StatusCodes.Status400BadRequest, $"<p>{Invalid}</p>");
        if (AccountRules.PasswordProblem(password) is { } problem)
            return Page(ctx, StatusCodes.Status400BadRequest, Form(token, problem));
        if (password != confirm)
            return Page(ctx, StatusCodes.Status400BadRequest, Form(token, "The two passwords do not match."));

        if (!await store.ResetTokenUsableAsync(PasswordReset.HashToken(token), time.GetUtcNow().ToUnixTimeMilliseconds()))
            return Page(ctx, StatusCodes.Status400BadRequest, $"<p>{Invalid}</p>");
        gate.Admit(ctx);
        string hash;
        using (await gate.SlotAsync(ctx.RequestAborted)) hash = passwords.Hash(password);
        var userId = await store.ResetPasswordAsync(PasswordReset.HashToken(token), hash, time.GetUtcNow().ToUnixTimeMilliseconds());
        if (userId is null) return Page(ctx, StatusCodes.Status400BadRequest, $"<p>{Invalid}</p>");
        return Page(ctx, StatusCodes.Status200OK,
            "<p>Your password has been changed. Log in with it in the game; other devices have been logged out.</p>");
    }

    private static string Form(string token, string? error) =>
        (error is null ? "" : $"<p class=\"error\">{WebUtility.HtmlEncode(error)}</p>") +
        $"""
        <form method="post" action="{PasswordReset.PagePath}">
          <input type="hidden" name="token" value="{WebUtility.HtmlEncode(token)}">
          <label>New password <input type="password" name="password" minlength="{AccountRules.MinPasswordLength}" maxlength="{AccountRules.MaxPasswordLength}" required autocomplete="new-password"></label>
          <label>Once more <input type="password" name="confirm" minlength="{AccountRules.MinPasswordLength}" maxlength="{AccountRules.MaxPasswordLength}" required autocomplete="new-password"></label>
          <button type="submit">Set password</button>
        </form>
        """;

    private static IResult Page(HttpContext ctx, int status, string body)
    {
        var headers = ctx.Response.Headers;
        headers.CacheControl = "no-store";
        headers["Referrer-Policy"] = "no-referrer"; // the token is in the address
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        var html = $$"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Moonrun password reset</title>
            <style>body{font-family:sans-serif;max-width:28em;margin:3em auto;padding:0 1em;background:#101828;color:#eef}
            label{display:block;margin:1em 0}input{display:block;width:100%;padding:.4em}
            button{padding:.5em 1.5em}.error{color:#f88}</style></head>
            <body><h1>Moonrun password reset</h1>
            {{body}}
            </body></html>
            """;
        return Results.Content(html, "text/html; charset=utf-8", statusCode: status);
    }
}
