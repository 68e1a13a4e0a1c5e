using RagdollCrash.Engine;
using RagdollCrash.Engine.Input.Controls;

namespace RagdollCrash.Tests.Controls;

/// <summary>A gamepad played into the game's own input layer, as the window feeds it from Raylib: each
/// call polls the pad once and runs a frame.</summary>
sealed class Pad(Func<GameHost> host, string name = "Test Pad")
{
    readonly HashSet<PadButton> held = [];
    bool plugged = true;

    ControlInput Input => host().GetService<ControlInput>()!;

    public void Down(PadButton b)
    {
        held.Add(b);
        Frames(1);
    }

    public void Up(PadButton b)
    {
        held.Remove(b);
        Frames(1);
    }

    public void Tap(PadButton b)
    {
        Down(b);
        Up(b);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Input.Pad(plugged ? PadState.Holding(name, [.. held]) : PadState.None);
            host().Frame();
        }
    }

    /// <summary>Polls and steps until the condition holds; false when it did not within the frames.</summary>
    public bool Until(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }

    public void PullOut()
    {
        plugged = false;
        Frames(1);
    }

    public void PlugIn()
    {
        plugged = true;
        held.Clear();
        Frames(1);
    }
}
