using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace RagdollCrash.Server.Http;

/// <summary>Player ids and their secret tokens. Only a token's hash is kept, so a copy of the database signs in nobody.</summary>
public static class Tokens
{
    public static string NewPlayerId() => RandomNumberGenerator.GetHexString(32, lowercase: true);

    /// <summary>Whether the text has the form of the ids we hand out (and so is safe to write to a log).</summary>
    public static bool IsPlayerId(string? text) => text is { Length: 32 } && text.All(char.IsAsciiHexDigitLower);

    /// <summary>256 random bits, URL-safe base64 without padding (43 characters).</summary>
    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The player whose bearer token the request carries; else null and the 401 to answer with.</summary>
    public static async Task<(string? Player, IResult? Refusal)> OwnerAsync(HttpRequest request, Store.IGameStore store, CancellationToken ct)
    {
        string? token = FromHeader(request);
        string? owner = token is null ? null : await store.FindPlayerByTokenHashAsync(Hash(token), ct);
        if (owner is not null)
        {
            RequestLog.SetPlayer(request.HttpContext, owner);
            return (owner, null);
        }
        request.HttpContext.Response.Headers.WWWAuthenticate = token is null ? "Bearer" : "Bearer error=\"invalid_token\"";
        return (null, ApiError.Of(StatusCodes.Status401Unauthorized,
            token is null ? "an Authorization: Bearer token is required" : "the token belongs to no player"));
    }

    /// <summary>The token of an <c>Authorization: Bearer ...</c> header, or null when there is none or it is malformed.</summary>
    public static string? FromHeader(HttpRequest request)
    {
        string? header = request.Headers.Authorization;
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[scheme.Length..].Trim();
        // Our tokens are 43 characters; a much longer header is not one of them and is not worth hashing.
        return token.Length is > 0 and <= 256 ? token : null;
    }
}
