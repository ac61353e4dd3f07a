using System.Diagnostics;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Moonrun.GameServer.Api;

namespace Moonrun.GameServer;

/// <summary>Turns refused input into a 400 with its reason, and writes the request log.</summary>
public static class RequestPipeline
{
    private static readonly HashSet<string> Secret = new(StringComparer.OrdinalIgnoreCase) { "password", "token" };

    /// <summary>The query string with the value of every secret key replaced by "***".</summary>
    public static string RedactedQuery(QueryString query)
    {
        if (!query.HasValue) return "";
        var parts = query.Value!.TrimStart('?').Split('&');
        var sb = new StringBuilder("?");
        foreach (var part in parts)
        {
            if (sb.Length > 1) sb.Append('&');
            var eq = part.IndexOf('=');
            var rawKey = eq < 0 ? part : part[..eq];
            string key;
            try { key = Uri.UnescapeDataString(rawKey.Replace('+', ' ')); }
            catch (UriFormatException) { key = rawKey; }
            sb.Append(rawKey);
            if (eq >= 0) sb.Append('=').Append(Secret.Contains(key) ? "***" : part[(eq + 1)..]);
        }
        return sb.ToString();
    }

    public static IApplicationBuilder UseGameErrors(this IApplicationBuilder app) => app.Use(async (ctx, next) =>
    {
        try
        {
            await next(ctx);
        }
        catch (BadInputException ex) when (!ctx.Response.HasStarted)
        {
            await WriteText(ctx, ex.Status, ex.Message, ex.RetryAfter);
        }
        catch (BadHttpRequestException ex) when (!ctx.Response.HasStarted)
        {
            // The rest of the body was never read, so the connection cannot carry another
            // request; say so, or the client reuses it and loses its next request.
            ctx.Response.OnStarting(() =>
            {
                ctx.Response.Headers.Connection = "close";
                return Task.CompletedTask;
            });
            await WriteText(ctx, ex.StatusCode, ex.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? "The request body is too large."
                : "The request could not be read.");
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The player went away; nobody to answer.
        }
        catch (Exception ex) when (!ctx.Response.HasStarted)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Moonrun.GameServer.Errors")
                .LogError(ex, "Request {Method} {Path} failed", ctx.Request.Method, ctx.Request.Path);
            await WriteText(ctx, StatusCodes.Status500InternalServerError, "Server Error! try later");
        }
    });

    public static IApplicationBuilder UseRequestLog(this IApplicationBuilder app)
    {
        var log = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Moonrun.GameServer.Requests");
        return app.Use(async (ctx, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(ctx);
            }
            finally
            {
                if (log.IsEnabled(LogLevel.Information))
                {
                    log.LogInformation("{Method} {Path}{Query} from {Remote} -> {Status} in {Elapsed:0.0} ms",
                        ctx.Request.Method, ctx.Request.Path, RedactedQuery(ctx.Request.QueryString),
                        ctx.Connection.RemoteIpAddress, ctx.Response.StatusCode,
                        Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
            }
        });
    }

    public static Task WriteText(HttpContext ctx, int status, string text, TimeSpan? retryAfter = null)
    {
        ctx.Response.Clear();
        ctx.Response.StatusCode = status;
        if (retryAfter is { } after) ctx.Response.Headers.RetryAfter = Limits.RequestLimits.RetryAfterSeconds(after);
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text);
    }

    /// <summary>Routing's own 404 and 405 come without a body; give them a reason too.</summary>
    public static IApplicationBuilder UseReasonForEmptyErrors(this IApplicationBuilder app) =>
        app.UseStatusCodePages(async context =>
        {
            var ctx = context.HttpContext;
            var text = ctx.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "Not found.",
                StatusCodes.Status405MethodNotAllowed => "Method not allowed.",
                var s => ReasonPhrases.GetReasonPhrase(s),
            };
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.WriteAsync(text);
        });
}
