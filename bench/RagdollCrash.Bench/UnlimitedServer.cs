namespace RagdollCrash.Bench;

/// <summary>A data folder for a server under load from one address: the rate limits, which would refuse
/// the load after the first few requests, raised far past it.</summary>
static class UnlimitedServer
{
    public static string DataDir(string prefix)
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        const string most = """{ "permits": 100000000, "windowSeconds": 1 }""";
        File.WriteAllText(Path.Combine(dir, "server.json"), $$"""
            { "rateLimits": {
                "players": { "perAddress": {{most}} },
                "events": { "perAddress": {{most}}, "perToken": {{most}} },
                "runs": { "perAddress": {{most}}, "perToken": {{most}} } } }
            """);
        return dir;
    }
}
