using Microsoft.Extensions.Diagnostics.HealthChecks;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Http;

/// <summary>Ready means the store answers: a server without its database only fails requests.</summary>
public sealed class StoreHealthCheck(IGameStore store) : IHealthCheck
{
    public const string Name = "store";

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await store.PingAsync(cancellationToken);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The health service logs this description once per failed check; the body says only the status.
            return HealthCheckResult.Unhealthy($"the store cannot be reached: {e.Message}");
        }
    }
}
