namespace RagdollCrash.Engine.Web;

/// <summary>How a GET ended: the body on success, otherwise an error text (never both).</summary>
public sealed record WebResult(string Url, string? Text, string? Error, int StatusCode)
{
    public bool Ok => Error is null;

    /// <summary>How long the server asked to be left alone (its <c>Retry-After</c>), when it said.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public static WebResult Success(string url, string text, int status = 200) => new(url, text, null, status);

    public static WebResult Failure(string url, string error, int status = 0) => new(url, null, error, status);
}
