using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace RagdollCrash.Server.Http;

/// <summary>Reads a JSON body of at most a given size into a record, turning every flaw into a 400 or a 413.</summary>
public static class RequestBody
{
    static readonly JsonSerializerOptions Strict = new(JsonSerializerDefaults.Web)
    {
        PropertyNameCaseInsensitive = false,
        // The web defaults read "5" as a number; a score sent as text is a client bug worth hearing about.
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        // Two "score" members in one body: which one the client meant is anybody's guess.
        AllowDuplicateProperties = false,
    };

    public readonly record struct Outcome<T>(T? Value, IResult? Error);

    public static async Task<Outcome<T>> ReadAsync<T>(HttpRequest request, int maxBytes, CancellationToken ct) where T : class
    {
        var (bytes, error) = await ReadBytesAsync(request, maxBytes, ct);
        if (error is not null) return new(null, error);

        if (bytes.Length == 0) return new(null, ApiError.BadRequest("the body is empty; a JSON value is expected"));
        try
        {
            var value = JsonSerializer.Deserialize<T>(bytes, Strict);
            return value is null ? new(null, ApiError.BadRequest("the body is null")) : new(value, null);
        }
        catch (JsonException e)
        {
            return new(null, ApiError.BadRequest(Describe(e)));
        }
    }

    /// <summary>The body as it came, at most <paramref name="maxBytes"/> (a 413 otherwise), whether the
    /// client gave its length or sent it chunked.</summary>
    public static async Task<(byte[] Bytes, IResult? Error)> ReadBytesAsync(HttpRequest request, long maxBytes, CancellationToken ct)
    {
        if (request.ContentLength > maxBytes) return ([], TooLarge(maxBytes));
        // Set this route's own limit on the server-wide one, so that a body without a length is cut off too.
        var limit = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = maxBytes;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, ct);
            if (buffer.Length > maxBytes) return ([], TooLarge(maxBytes));
            return (buffer.ToArray(), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return ([], TooLarge(maxBytes));
        }
    }

    // The serializer's own text names our types; the client needs the place and, for a missing member, its name.
    static string Describe(JsonException e)
    {
        const string missing = "missing required properties including: ";
        int at = e.Message.IndexOf(missing, StringComparison.Ordinal);
        if (at >= 0) return $"the body lacks {e.Message[(at + missing.Length)..].TrimEnd('.')}";
        return $"the body is malformed at {e.Path ?? "$"}" + (e.LineNumber is long line ? $" (line {line + 1}, byte {e.BytePositionInLine})" : "");
    }

    static IResult TooLarge(long maxBytes) => ApiError.Of(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes");
}
