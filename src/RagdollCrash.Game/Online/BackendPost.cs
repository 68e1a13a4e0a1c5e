using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;

namespace RagdollCrash.Game.Online;

/// <summary>A POST to the backend in flight. It is sent and answered on a worker; the routine that asked
/// waits for it with <c>yield return post.Done</c> and reads the answer on the game's thread.</summary>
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
    public WaitUntil Done { get; }

    internal void Complete(WebResult result)
    {
        Result = result;
        done = true;
    }
}
