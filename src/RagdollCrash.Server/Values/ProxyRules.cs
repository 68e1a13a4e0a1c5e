using System.Net;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;

namespace RagdollCrash.Server.Values;

/// <summary>
/// The reverse proxies in front of the server whose <c>X-Forwarded-For</c> names the caller: a request
/// from one of them counts (rate limits, country) under the address the proxy names; from anyone else the
/// header is ignored. None by default, so that a server facing the players directly cannot be fooled by a
/// caller writing the header itself.
/// </summary>
public sealed record ProxyRules
{
    /// <summary>Single proxy addresses, e.g. <c>127.0.0.1</c> for a proxy on the same machine.</summary>
    [JsonPropertyName("knownProxies")] public List<string> KnownProxies { get; init; } = new();

    /// <summary>Networks of proxies, e.g. <c>10.0.0.0/24</c>.</summary>
    [JsonPropertyName("knownNetworks")] public List<string> KnownNetworks { get; init; } = new();

    internal void Check(List<string> problems)
    {
        for (int i = 0; i < KnownProxies.Count; i++)
            if (!IPAddress.TryParse(KnownProxies[i], out _))
                problems.Add($"proxies.knownProxies[{i}]: '{KnownProxies[i]}' is not an address such as 127.0.0.1");
        for (int i = 0; i < KnownNetworks.Count; i++)
            if (!IPNetwork.TryParse(KnownNetworks[i], out _))
                problems.Add($"proxies.knownNetworks[{i}]: '{KnownNetworks[i]}' is not a network such as 10.0.0.0/24");
    }

    /// <summary>The framework's forwarded-headers options trusting these proxies and no others (not even
    /// the loopback it trusts by default).</summary>
    public void Apply(ForwardedHeadersOptions o)
    {
        // The framework takes two empty lists for "trust every sender": with none trusted it reads no header.
        o.ForwardedHeaders = KnownProxies.Count + KnownNetworks.Count == 0 ? ForwardedHeaders.None : ForwardedHeaders.XForwardedFor;
        o.KnownProxies.Clear();
        o.KnownIPNetworks.Clear();
        foreach (var p in KnownProxies) o.KnownProxies.Add(IPAddress.Parse(p));
        foreach (var n in KnownNetworks) o.KnownIPNetworks.Add(IPNetwork.Parse(n));
    }
}
