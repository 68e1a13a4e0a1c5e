/*
 * Checks a board name against a generated pattern, answering false for null before the pattern
 * runs.
 */
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Values;

public static partial class BoardName
{
    [GeneratedRegex("^[A-Za-z0-9_-]{1,32}$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    public static bool IsWellFormed(string? name) => name is not null && Pattern().IsMatch(name);
}
