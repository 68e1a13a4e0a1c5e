using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace RagdollCrash.Engine.Data;

/// <summary>
/// Reads every data file of the game (maps, vehicles, settings, recordings) into its records and turns
/// what the JSON reader says into "file: field: why", so that whoever edits a file learns which value
/// to fix. The records' own checks (ranges, kinds) report through <see cref="Fail"/> in the same form.
/// </summary>
public static partial class DataReader
{
    /// <summary>Reads one document. <paramref name="wrap"/> makes the caller's own exception type from the message.</summary>
    public static T Read<T>(string json, string file, JsonTypeInfo<T> info, Func<string, Exception>? wrap = null)
    {
        wrap ??= m => new DataFormatException(m);
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(json, info);
        }
        catch (JsonException e)
        {
            throw wrap(Describe(file, e, null, info));
        }
        catch (NotSupportedException e)
        {
            // An abstract record with no (or no known) kind comes here rather than as a JSON error.
            throw wrap($"{file}: {FieldIn(e.Message)}: {KindWhy(e.Message)}");
        }
        return value ?? throw wrap($"{file}: empty");
    }

    /// <summary>Reads an answer or file that may be broken without it being the game's fault (a remote
    /// file, a server's answer): the record, or null with the "source: field: why" in <paramref name="why"/>.</summary>
    public static T? TryRead<T>(string? json, string source, JsonTypeInfo<T> info, out string? why) where T : class
    {
        try
        {
            why = null;
            return Read(json ?? "", source, info);
        }
        catch (DataFormatException e)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary><see cref="ReadElement"/> of a member that may be broken: the record, or null with the why.</summary>
    public static T? TryReadElement<T>(JsonElement element, string source, string path, JsonTypeInfo<T> info, out string? why) where T : class
    {
        try
        {
            why = null;
            return ReadElement(element, source, path, info);
        }
        catch (DataFormatException e)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Reads one element of a larger document; <paramref name="path"/> is the element's field.</summary>
    public static T ReadElement<T>(JsonElement element, string file, string path, JsonTypeInfo<T> info, Func<string, Exception>? wrap = null)
    {
        wrap ??= m => new DataFormatException(m);
        if (element.ValueKind == JsonValueKind.Undefined) throw wrap($"{file}: {path}: missing");
        try
        {
            return element.Deserialize(info) ?? throw wrap($"{file}: {path}: missing");
        }
        catch (JsonException e)
        {
            throw wrap(Describe(file, e, path, info));
        }
        catch (NotSupportedException e)
        {
            throw wrap($"{file}: {Join(path, PathRx().Match(e.Message) is { Success: true } m ? FieldOf(m.Groups[1].Value) : "")}: {KindWhy(e.Message)}");
        }
    }

    /// <summary>The "file: field: why" line of a reader error.</summary>
    public static string Describe(string file, JsonException e, string? root = null, JsonTypeInfo? info = null)
    {
        string field = Join(root, FieldOf(e.Path));
        string message = e.Message;
        // The reader's own syntax errors come wrapped; their text is all there is to tell them apart.
        bool syntax = e.InnerException?.GetType().Name == "JsonReaderException"
            || message.Contains("is invalid", StringComparison.Ordinal) || message.Contains("end of data", StringComparison.Ordinal);
        if (syntax)
        {
            string at = e.LineNumber is long line ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}") : "";
            return $"{file}: not valid JSON{at} ({Trim(message)})";
        }
        if (MissingRx().Match(message) is { Success: true } missing)
            return $"{file}: {Show(Join(field, missing.Groups[1].Value))}: missing";
        if (UnmappedRx().Match(message) is { Success: true } unknown)
            return $"{file}: {Show(Within(field, unknown.Groups[1].Value))}: not a field of this file (misspelt?)";
        if (NullRx().Match(message) is { Success: true } nul)
            return $"{file}: {Show(Within(field, nul.Groups[1].Value))}: must not be null";
        if (message.Contains("Duplicate propert", StringComparison.Ordinal))
            return $"{file}: {Show(field)}: given twice";
        if (message.Contains("type discriminator", StringComparison.Ordinal) || message.Contains("metadata property", StringComparison.Ordinal))
            return $"{file}: {Show(field)}: {KindWhy(message)}";
        // The message names the object being read rather than the value when the record has a constructor,
        // so the field's own type is looked up in the record's description first.
        if (info is not null && ExpectedType(info, e.Path) is { } expected)
            return $"{file}: {Show(field)}: {TypeWhy(expected)}";
        if (ConvertRx().Match(message) is { Success: true } conv)
            return $"{file}: {Show(field)}: {TypeWhy(conv.Groups[1].Value)}";
        return $"{file}: {Show(field)}: {Trim(message)}";
    }

    /// <summary>Throws the "file: field: why" error of a value that reads but is not usable.</summary>
    public static Exception Fail(string file, string field, string why, Func<string, Exception>? wrap = null) =>
        (wrap ?? (m => new DataFormatException(m)))($"{file}: {field}: {why}");

    /// <summary>"$.platforms[2].points" is "platforms[2].points"; the whole document is "(top level)".</summary>
    public static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "";
        var p = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        // Names that need quoting come back as ['name'].
        return QuotedRx().Replace(p, m => "." + m.Groups[1].Value).TrimStart('.');
    }

    static string Join(string? a, string? b) =>
        string.IsNullOrEmpty(a) ? b ?? ""
        : string.IsNullOrEmpty(b) ? a
        : b.StartsWith('[') ? a + b : a + "." + b;

    /// <summary>The field <paramref name="name"/> of the object at <paramref name="path"/>, whether or
    /// not the reader's path already ends with it. The reader's messages give the member's C# name, which
    /// differs in case from the file's in a file written in camelCase.</summary>
    static string Within(string path, string name) =>
        path.Equals(name, StringComparison.OrdinalIgnoreCase) || path.EndsWith("." + name, StringComparison.OrdinalIgnoreCase) ? path : Join(path, name);

    static string Show(string field) => field.Length == 0 ? "(top level)" : field;

    static string FieldIn(string message) => Show(PathRx().Match(message) is { Success: true } m ? FieldOf(m.Groups[1].Value) : "");

    static string KindWhy(string message) =>
        UnknownKindRx().Match(message) is { Success: true } k ? $"unknown kind '{k.Groups[1].Value}'" : "needs a \"kind\" that says what it is";

    static string? ExpectedType(JsonTypeInfo info, string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return null;
        var current = info;
        foreach (Match step in StepRx().Matches(path))
        {
            Type? next;
            if (step.Groups[1].Success || step.Groups[2].Success)
            {
                var name = step.Groups[1].Success ? step.Groups[1].Value : step.Groups[2].Value;
                next = current.Properties.FirstOrDefault(p => p.Name == name)?.PropertyType;
            }
            else next = current.ElementType;
            if (next is null) return null;
            current = current.Options.GetTypeInfo(next);
        }
        return TypeName(current.Type);
    }

    static string TypeName(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return "System.Object";
        if (t.IsArray || (t != typeof(string) && typeof(System.Collections.IEnumerable).IsAssignableFrom(t))) return "System.Collections";
        return t.FullName ?? t.Name;
    }

    static string TypeWhy(string type)
    {
        type = type.Split('`')[0];
        return type switch
        {
            "System.Single" or "System.Double" or "System.Decimal" => "must be a number",
            "System.Int32" or "System.Int64" or "System.Int16" or "System.Byte" or "System.UInt32" => "must be a whole number",
            "System.String" => "must be a text",
            "System.Boolean" => "must be true or false",
            "System.ValueTuple" => "must be two numbers [lower, upper]",
            _ when type.StartsWith("System.Collections.Generic.Dictionary", StringComparison.Ordinal) => "must be an object",
            _ when type.EndsWith("[]", StringComparison.Ordinal) || type.StartsWith("System.Collections", StringComparison.Ordinal) => "must be a list",
            _ => "must be an object",
        };
    }

    static string Trim(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd('.', ' ', '|');
    }

    [GeneratedRegex(@"missing required properties,? including:? '([^']+)'")]
    private static partial Regex MissingRx();
    [GeneratedRegex(@"The JSON property '([^']+)' could not be mapped")]
    private static partial Regex UnmappedRx();
    [GeneratedRegex(@"(?:property or field|constructor parameter) '([^']+)' on type .* doesn't allow")]
    private static partial Regex NullRx();
    [GeneratedRegex(@"could not be converted to ([^\s.]+(?:\.[^\s.]+)*)\.")]
    private static partial Regex ConvertRx();
    [GeneratedRegex(@"discriminator id '([^']*)'")]
    private static partial Regex UnknownKindRx();
    [GeneratedRegex(@"Path: (\$\S*)")]
    private static partial Regex PathRx();
    [GeneratedRegex(@"\.([A-Za-z_][A-Za-z0-9_]*)|\['([^']+)'\]|\[\d+\]")]
    private static partial Regex StepRx();
    [GeneratedRegex(@"\['([^']+)'\]")]
    private static partial Regex QuotedRx();
}
