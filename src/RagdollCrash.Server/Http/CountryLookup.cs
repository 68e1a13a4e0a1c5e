using System.Net;
using RagdollCrash.Server.Values;

namespace RagdollCrash.Server.Http;

/// <summary>
/// The country of a caller from the networks listed in the served values. A caller on no listed network
/// (loopback, a home network behind a router, an address we know nothing of) gets the default country.
/// </summary>
public sealed class CountryLookup(CountryRules rules)
{
    readonly (IPNetwork Network, string Country)[] networks =
        rules.Networks.Select(n => (IPNetwork.Parse(n.Network), n.Country)).ToArray();

    public string CountryOf(IPAddress? address)
    {
        if (address is null) return rules.Default;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        foreach (var (network, country) in networks)
            if (network.Contains(address)) return country;
        return rules.Default;
    }
}
