using RagdollCrash.Engine.Time;

namespace RagdollCrash.Engine.Web;

/// <summary>A GET in flight. It completes at the start of a frame on the game's thread, never in the
/// middle of one; a routine waits for it with <c>yield return request.Done</c>.</summary>
public sealed class WebRequest
{
    internal WebRequest(string url)
    {
        Url = url;
        Done = new WaitUntil(() => IsDone);
    }

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>The body, when the request succeeded.</summary>
    public string? Text => Result?.Text;
    /// <summary>Why it failed, or null on success.</summary>
    public string? Error => Result?.Error;
    public WebResult? Result { get; private set; }
    /// <summary>What a routine yields to wait for the answer.</summary>
    public WaitUntil Done { get; }

    internal void Complete(WebResult result)
    {
        Result = result;
        IsDone = true;
    }
}
