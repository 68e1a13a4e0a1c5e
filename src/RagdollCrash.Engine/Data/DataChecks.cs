namespace RagdollCrash.Engine.Data;

/// <summary>Field checks shared by the content files' validators: each tells <c>fail</c> (field, why)
/// when the value is unusable, in the same words in every file.</summary>
public static class DataChecks
{
    public static void Point(float[]? p, string field, Action<string, string> fail)
    {
        if (p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1])) fail(field, "must be [x, y]");
    }

    public static void Positive(float value, string field, Action<string, string> fail)
    {
        if (!(value > 0f) || !float.IsFinite(value)) fail(field, "must be a number above 0");
    }

    public static void NotNegative(float value, string field, Action<string, string> fail)
    {
        if (!(value >= 0f) || !float.IsFinite(value)) fail(field, "must be 0 or more");
    }
}
