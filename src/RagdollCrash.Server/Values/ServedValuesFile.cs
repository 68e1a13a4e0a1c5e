using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Server.Values;

/// <summary>Reads <c>server.json</c>, writing the shipped defaults on first start.</summary>
public static class ServedValuesFile
{
    public const string FileName = "server.json";

    /// <summary>
    /// The largest file read: the shipped values take a few kilobytes, so a megabyte leaves room for any
    /// board and network list an operator writes, and a file larger than that is a mistake, not values.
    /// </summary>
    public const int MaxBytes = 1024 * 1024;

    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        // A misspelt member would otherwise be dropped in silence and its default served.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The values to serve. A file that cannot be used is logged with what is wrong and left untouched
    /// for the operator to mend; the defaults are served meanwhile. A path that is no regular file, or a
    /// file beyond <see cref="MaxBytes"/>, is refused with <see cref="InvalidOperationException"/>: reading
    /// it would hang the start or fill the memory.
    /// </summary>
    public static ServedValues Load(string dataDir, ILogger logger)
    {
        string path = Path.Combine(dataDir, FileName);
        if (OwnFile.Refusal(path) is string refusal) throw new InvalidOperationException(refusal);
        if (!File.Exists(path))
        {
            WriteDefaults(path, logger);
            return ServedValues.Defaults;
        }

        string text;
        try
        {
            text = ReadAtMost(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogError("{Path} cannot be read ({Reason}); serving the shipped defaults", path, e.Message);
            return ServedValues.Defaults;
        }

        ServedValues? values;
        try
        {
            values = JsonSerializer.Deserialize<ServedValues>(text, Options);
        }
        catch (JsonException e)
        {
            string where = e.Path is null ? "" : $" at {e.Path}";
            string line = e.LineNumber is long n ? $" (line {n + 1})" : "";
            // The serializer repeats the place at the end of its text; it is said once already.
            int repeat = e.Message.IndexOf(" Path: ", StringComparison.Ordinal);
            string reason = (repeat >= 0 ? e.Message[..repeat] : e.Message).TrimEnd('.', ' ');
            logger.LogError("{Path} is broken{Where}{Line}: {Reason}; serving the shipped defaults and leaving the file as it is",
                path, where, line, reason);
            return ServedValues.Defaults;
        }

        if (values is null)
        {
            logger.LogError("{Path} is broken: it holds null instead of an object; serving the shipped defaults and leaving the file as it is", path);
            return ServedValues.Defaults;
        }

        var problems = values.Problems();
        if (problems.Count > 0)
        {
            logger.LogError("{Path} is broken: {Problems}; serving the shipped defaults and leaving the file as it is",
                path, string.Join("; ", problems));
            return ServedValues.Defaults;
        }

        logger.LogInformation("Serving the values of {Path}", path);
        return values;
    }

    static string ReadAtMost(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > MaxBytes)
            throw new InvalidOperationException($"{path} holds {file.Length} bytes, more than the {MaxBytes} a values file may have");
        using var reader = new StreamReader(file);
        return reader.ReadToEnd();
    }

    static void WriteDefaults(string path, ILogger logger)
    {
        try
        {
            // Written aside and moved into place so that a crash mid-write never leaves half a file.
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(ServedValues.Defaults, Options) + "\n");
            File.Move(temp, path, overwrite: false);
            logger.LogInformation("Wrote the shipped defaults to {Path}", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Could not write the shipped defaults to {Path} ({Reason}); serving them anyway", path, e.Message);
        }
    }
}
