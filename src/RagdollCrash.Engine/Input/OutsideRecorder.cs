using RagdollCrash.Engine.Web;

namespace RagdollCrash.Engine.Input;

/// <summary>What came from outside the game in each frame: the calendar's step and the web answers.
/// Asked once a frame, from the host's frame input; allocates only in a frame that had answers.</summary>
public sealed class OutsideRecorder(GameHost host)
{
    DateTime last = host.Now;

    public (long StepMs, WebResult[]? Web) Frame()
    {
        long step = (host.Now - last).Ticks / TimeSpan.TicksPerMillisecond;
        last = host.Now;
        var delivered = host.Web.DeliveredThisFrame;
        WebResult[]? web = null;
        if (delivered.Count > 0)
        {
            web = new WebResult[delivered.Count];
            for (int i = 0; i < web.Length; i++) web[i] = delivered[i].Result!;
        }
        return (step, web);
    }
}
