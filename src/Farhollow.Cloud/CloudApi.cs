/*
 * Maps the HTTP routes under /v1 onto CloudService calls and turns each outcome into JSON, file
 * bytes or a status code. CloudHost calls Map once, after building the app and before starting it.
 * The database, file and stream handlers first resolve the bearer token through Caller, then read
 * a capped body where there is one, call the service, and hand a failed reply to Fail. Creating an
 * account needs no credentials, and the operator group checks its own key header instead of a
 * token. Permission rules live in the service, apart from the path check that the stream repeats
 * here.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Farhollow.Cloud;

/// <summary>The HTTP face of <see cref="CloudService"/>: a small JSON API with a server-sent-events stream.</summary>
public static class CloudApi
{
    /// <summary>
    /// CloudProgram sends the operator key under this same constant, so client and server stay in
    /// step when it changes.
    /// </summary>
    public const string AdminHeader = "X-Admin-Key";

    public static void Map(WebApplication app, CloudService service)
    {
        var v1 = app.MapGroup("/v1");

        v1.MapPost("/accounts", async (CancellationToken ct) =>
            Results.Json(new { token = await service.CreateAccountAsync(ct) }));

        v1.MapGet("/me", async (HttpContext http, CancellationToken ct) =>
            await Caller(http, service, ct) is { } _ ? Results.Json(new { ok = true }) : Results.Unauthorized());

        v1.MapGet("/db/{**path}", async (HttpContext http, string path, CancellationToken ct) =>
        {
            if (await Caller(http, service, ct) is not { } caller) return Results.Unauthorized();
            var reply = await service.GetAsync(caller, path, ct);
            // SnapshotJson has already built JSON text. Results.Json would encode it a second
            // time, as one quoted string.
            return reply.IsOk ? Results.Text(SnapshotJson(reply.Value!), "application/json") : Fail(reply);
        });

        v1.MapDelete("/db/{**path}", async (HttpContext http, string path, CancellationToken ct) =>
        {
            if (await Caller(http, service, ct) is not { } caller) return Results.Unauthorized();
            var reply = await service.RemoveAsync(caller, path, ct);
            // Removing a message that is already gone still answers 200, with removed false,
            // because the service reports that case as Ok(false).
            return reply.IsOk ? Results.Json(new { removed = reply.Value }) : Fail(reply);
        });

        v1.MapPost("/db/{**path}", async (HttpContext http, string path, CancellationToken ct) =>
        {
            if (await Caller(http, service, ct) is not { } caller) return Results.Unauthorized();
            var body = await ReadBody(http, CloudRecords.MaxRecordBytes, ct);
            if (body == null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            // Decoding replaces each invalid byte sequence with U+FFFD, which takes three bytes in
            // UTF-8, so a body within the cap can grow past it. CloudRecords therefore counts the
            // bytes again on the decoded text.
            var reply = await service.PushAsync(caller, path, Encoding.UTF8.GetString(body), ct);
            return reply.IsOk ? Results.Json(new { key = reply.Value }) : Fail(reply);
        });

        v1.MapGet("/stream/{**path}", async (HttpContext http, string path, CancellationToken ct) =>
        {
            if (await Caller(http, service, ct) is not { } caller)
            {
                http.Response.StatusCode = StatusCodes.Status401Unauthorized;
                return;
            }
            // StreamAsync just ends on a path that is not a room, which would look like an empty
            // 200 stream. The test has to come before the first write, because the status cannot
            // change once the response has started.
            if (!CloudPath.TryParse(path, out var segments) || segments.Length != 1 || !CloudRecords.IsRoom(segments[0]))
            {
                http.Response.StatusCode = StatusCodes.Status403Forbidden;
                return;
            }
            // Event ids are child keys, so a reconnecting client resumes after the last one it
            // saw. The header wins over the "after" query value; with neither, the stream starts
            // from the room's first child.
            var after = http.Request.Headers["Last-Event-ID"].FirstOrDefault() ?? http.Request.Query["after"].FirstOrDefault();
            http.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
            http.Response.ContentType = "text/event-stream";
            http.Response.Headers.CacheControl = "no-cache";
            // A line starting with a colon is a comment in the event-stream format, which clients
            // ignore. Flushing it sends the headers at once, even when the room has nothing to
            // deliver yet.
            await http.Response.WriteAsync(": open\n\n", ct);
            await http.Response.Body.FlushAsync(ct);
            try
            {
                await foreach (var child in service.StreamAsync(caller, path, after, ct))
                {
                    // The value is stored as compact JSON and goes in unquoted. It must stay on
                    // one line, since a line break would end the data field early.
                    var data = "{\"key\":" + JsonSerializer.Serialize(child.Key) + ",\"value\":" + child.Value + "}";
                    await http.Response.WriteAsync("id: " + child.Key + "\nevent: child\ndata: " + data + "\n\n", ct);
                    await http.Response.Body.FlushAsync(ct);
                }
            }
            catch (OperationCanceledException)
            {
                // The client went away.
            }
        });

        v1.MapPut("/files/{**name}", async (HttpContext http, string name, CancellationToken ct) =>
        {
            if (await Caller(http, service, ct) is not { } caller) return Results.Unauthorized();
            // CloudHost sets Kestrel's own limit 4096 bytes above this cap, so a body just over
            // the cap is refused here.
            var body = await ReadBody(http, service.Options.MaxFileBytes, ct);
            if (body == null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            var reply = await service.PutFileAsync(caller, name, body, ct);
            return reply.IsOk ? Results.Json(new { stored = true }) : Fail(reply);
        });

        v1.MapGet("/files/{**name}", async (HttpContext http, string name, CancellationToken ct) =>
        {
            if (await Caller(http, service, ct) is not { } caller) return Results.Unauthorized();
            var reply = await service.GetFileAsync(caller, name, ct);
            return reply.IsOk ? Results.Bytes(reply.Value!, "application/zip") : Fail(reply);
        });

        v1.MapDelete("/files/{**name}", async (HttpContext http, string name, CancellationToken ct) =>
        {
            if (await Caller(http, service, ct) is not { } caller) return Results.Unauthorized();
            var reply = await service.DeleteFileAsync(caller, name, ct);
            return reply.IsOk ? Results.Json(new { deleted = true }) : Fail(reply);
        });

        var admin = v1.MapGroup("/admin");
        // Covers the routes mapped on this group, none of which calls Caller. A missing header
        // arrives as null, which IsAdmin refuses, so the answer is 403.
        admin.AddEndpointFilter(async (context, next) =>
            service.IsAdmin(context.HttpContext.Request.Headers[AdminHeader].FirstOrDefault()) ? await next(context) : Results.StatusCode(StatusCodes.Status403Forbidden));
        admin.MapPost("/prayer", async (GrantRequest request, CancellationToken ct) =>
        {
            // A missing userId becomes "", which the service rejects as a bad path; a missing
            // amount arrives as 0 and fails the minimum of 1. Both end as 400.
            var reply = await service.GrantPrayerAsync(request.userId ?? "", request.amount, ct);
            return reply.IsOk ? Results.Json(new { waiting = reply.Value }) : Fail(reply);
        });
        admin.MapGet("/rooms", async (CancellationToken ct) =>
            Results.Json((await service.ListRoomsAsync(ct)).Select(r => new { room = r.Name, messages = r.Count })));
        // The service has already masked the codes, so the operator sees "ab****" and not a usable
        // code.
        admin.MapGet("/backups", async (CancellationToken ct) =>
            Results.Json((await service.ListBackupsAsync(ct)).Select(b => new { code = b.Code, userId = b.UserId, uploaded = b.Uploaded, createdMs = b.CreatedMs })));
    }

    public sealed record GrantRequest(string? userId, int amount);

    /// <summary>
    /// Gives null for a missing header, another scheme or an unknown token, and the routes turn
    /// that into 401. The scheme is matched with case: "Bearer abc " yields the token "abc", while
    /// "bearer abc" yields null. Without a remote address the caller gets "", so such callers share
    /// one rate-limit counter for addresses.
    /// </summary>
    private static async Task<CloudCaller?> Caller(HttpContext http, CloudService service, CancellationToken ct)
    {
        var header = http.Request.Headers.Authorization.FirstOrDefault();
        const string scheme = "Bearer ";
        if (header == null || !header.StartsWith(scheme, StringComparison.Ordinal)) return null;
        var account = await service.AuthenticateAsync(header[scheme.Length..].Trim(), ct);
        return account == null ? null : new CloudCaller(account.Value, http.Connection.RemoteIpAddress?.ToString() ?? "");
    }

    /// <summary>The request body, or none when it is larger than the cap (read no further than the cap).</summary>
    private static async Task<byte[]?> ReadBody(HttpContext http, long cap, CancellationToken ct)
    {
        // A declared length over the cap is refused before reading. A chunked request has no
        // length, the comparison is then false, and the loop below does the counting.
        if (http.Request.ContentLength > cap) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await http.Request.Body.ReadAsync(chunk, ct)) > 0)
        {
            // Tested before writing, so the buffer never holds more than the cap. With a cap of
            // 2048, a body of 2048 bytes passes and one of 2049 gives null.
            if (buffer.Length + read > cap) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Node and child values are JSON already and are inserted as they are; only keys are
    /// serialized. A node that does not exist gives {"exists":false,"value":null,"children":[]}.
    /// </summary>
    private static string SnapshotJson(NodeSnapshot snapshot)
    {
        var text = new StringBuilder();
        text.Append("{\"exists\":").Append(snapshot.Exists ? "true" : "false");
        text.Append(",\"value\":").Append(snapshot.Value ?? "null");
        text.Append(",\"children\":[");
        for (var i = 0; i < snapshot.Children.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append("{\"key\":").Append(JsonSerializer.Serialize(snapshot.Children[i].Key)).Append(",\"value\":").Append(snapshot.Children[i].Value).Append('}');
        }
        return text.Append("]}").ToString();
    }

    /// <summary>
    /// Call it only for a reply that is not Ok: an Ok status has no case of its own and would come
    /// out as 500.
    /// </summary>
    private static IResult Fail<T>(CloudReply<T> reply) => Results.Json(new { error = reply.Message }, statusCode: reply.Status switch
    {
        CloudStatus.BadRequest => StatusCodes.Status400BadRequest,
        CloudStatus.Unauthorized => StatusCodes.Status401Unauthorized,
        CloudStatus.Forbidden => StatusCodes.Status403Forbidden,
        CloudStatus.NotFound => StatusCodes.Status404NotFound,
        CloudStatus.Conflict => StatusCodes.Status409Conflict,
        CloudStatus.TooLarge => StatusCodes.Status413PayloadTooLarge,
        CloudStatus.TooMany => StatusCodes.Status429TooManyRequests,
        _ => StatusCodes.Status500InternalServerError,
    });
}
