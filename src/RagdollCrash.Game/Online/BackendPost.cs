using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;

namespace RagdollCrash.Game.Online;

/// <summary>A request to the backend in flight. It is sent and answered on a worker; the routine that asked
/// waits for it with <c>yield return post.Done</c> (or looks at <see cref="IsDone"/> each frame) and reads
/// the answer on the game's thread.</summary>
public sealed class BackendPost
{
    volatile bool done;

    internal BackendPost(string url)
    {
        Url = url;
        Done = new WaitUntil(() => done);
    }

    public string Url { get; }
    public bool IsDone => done;
    /// <summary>How it ended (the body on a 2xx answer); null until <see cref="IsDone"/>.</summary>
    public WebResult? Result { get; private set; }
    /// <summary>The file a download brought; null for other requests and failed downloads.</summary>
    public byte[]? Bytes { get; private set; }
    public WaitUntil Done { get; }

    internal void Complete(WebResult result, byte[]? bytes = null)
    {
        Result = result;
        Bytes = bytes;
        done = true;
    }
}
