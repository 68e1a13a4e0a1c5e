using RagdollCrash.Server;

try
{
    await using var app = await GameServer.StartAsync(args);
    await app.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
{
    // The exit code tells a supervisor that the server did not come up.
    Console.Error.WriteLine($"RagdollCrash server not started: {e.Message}");
    return 1;
}
