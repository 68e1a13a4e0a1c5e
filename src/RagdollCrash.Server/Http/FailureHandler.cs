using System.Data.Common;
using Microsoft.AspNetCore.Diagnostics;

namespace RagdollCrash.Server.Http;

/// <summary>
/// A request that throws answers with a problem document and nothing of the failure's inside: 503 when
/// the store failed (the client may try again), 500 for anything else. Each failure is logged once, here.
/// </summary>
public sealed class FailureHandler(IProblemDetailsService problems, ILogger<FailureHandler> logger) : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken cancellationToken)
    {
        bool store = exception is DbException;
        if (store)
            // The store's own words say what is wrong with it (locked, gone, refused); its stack says nothing more.
            logger.LogError("{Method} {Path} failed in the store: {Reason}", context.Request.Method, context.Request.Path, exception.Message);
        else
            logger.LogError(exception, "{Method} {Path} failed", context.Request.Method, context.Request.Path);

        int status = store ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
        context.Response.StatusCode = status;
        if (store) context.Response.Headers.RetryAfter = "5";
        return await problems.TryWriteAsync(new ProblemDetailsContext
        {
            HttpContext = context,
            ProblemDetails =
            {
                Status = status,
                Title = store ? "The store cannot be reached; try again shortly" : "The server failed on this request",
            },
        });
    }
}
