namespace RagdollCrash.Server.Http;

/// <summary>Every refusal has the same shape, <c>{ "error": "why" }</c>, so a client can show or log it as it is.</summary>
public static class ApiError
{
    public static IResult Of(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    public static IResult BadRequest(string message) => Of(StatusCodes.Status400BadRequest, message);
}
