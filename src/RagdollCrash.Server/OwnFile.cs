using RagdollCrash.Engine.Input;

namespace RagdollCrash.Server;

/// <summary>
/// What the server's own files (its database, <c>server.json</c>) must be before they are opened: a regular
/// file, or a link to one. A FIFO blocks the reader until someone writes, and a device such as
/// <c>/dev/zero</c> never ends, so either would hang the start or fill the memory.
/// </summary>
public static class OwnFile
{
    /// <summary>Why <paramref name="path"/> cannot be one of our files, or null when it is missing or regular.</summary>
    public static string? Refusal(string path) => FileKind.NotRegular(path) switch
    {
        null => null,
        "a directory" => $"{path} is a directory, not a file",
        // The game's recordings say "a pipe"; an operator reads "FIFO" in ls and in the manual.
        "a pipe" => $"{path} is a FIFO, not a regular file",
        var kind => $"{path} is {kind}, not a regular file",
    };
}
