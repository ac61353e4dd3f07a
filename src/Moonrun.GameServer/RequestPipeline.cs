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
        catch (System.Data.Common.DbException ex) when (ex.IsTransient && !ctx.Response.HasStarted)
        {
            // The database is briefly out of reach (restarting, out of connections): nothing is
            // wrong with the request, and the client may simply come back.
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Moonrun.GameServer.Errors")
                .LogWarning("Request {Method} {Path}: the database is unavailable for now: {Reason}", ctx.Request.Method, ctx.Request.Path, ex.Message);
            await WriteText(ctx, StatusCodes.Status503ServiceUnavailable, "Server Error! try later", TimeSpan.FromSeconds(5));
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
        var refusals = new RefusalSampler();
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
                    // A flood of refused requests would flood the log too: one line per address
                    // every few seconds says how many were refused meanwhile.
                    var unlogged = 0;
                    if (ctx.Response.StatusCode != StatusCodes.Status429TooManyRequests ||
                        refusals.ShouldLog(Limits.RequestLimits.AddressKey(ctx.Connection.RemoteIpAddress), Environment.TickCount64, out unlogged))
                    {
                        log.LogInformation("{Method} {Path}{Query} from {Remote} -> {Status} in {Elapsed:0.0} ms{Unlogged}",
                            ctx.Request.Method, ctx.Request.Path, RedactedQuery(ctx.Request.QueryString),
                            ctx.Connection.RemoteIpAddress, ctx.Response.StatusCode,
                            Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                            unlogged > 0 ? $" ({unlogged} more refused from this address since the last line, not logged)" : "");
                    }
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

/// <summary>Lets one refused request per address through to the log every few seconds, counting the rest.</summary>
internal sealed class RefusalSampler
{
    private const long PeriodMs = 10_000;
    private const int SweepAbove = 10_000;
    private readonly Dictionary<string, (long Since, int Unlogged)> _seen = new();

    public bool ShouldLog(string address, long nowMs, out int unlogged)
    {
        lock (_seen)
        {
            if (_seen.Count > SweepAbove)
                foreach (var stale in _seen.Where(kv => nowMs - kv.Value.Since >= PeriodMs).Select(kv => kv.Key).ToList())
                    _seen.Remove(stale);
            if (_seen.TryGetValue(address, out var entry) && nowMs - entry.Since < PeriodMs)
            {
                _seen[address] = (entry.Since, entry.Unlogged + 1);
                unlogged = 0;
                return false;
            }
            unlogged = entry.Unlogged;
            _seen[address] = (nowMs, 0);
            return true;
        }
    }
}
