using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;
using RagdollCrash.Game;

namespace RagdollCrash.Tests.Controls;

/// <summary>What reaches the game from keys, buttons and the stick: one action for several controls,
/// the stick's lean with some slack, and a release as the action it was pressed as.</summary>
public sealed class ControlInputTests
{
    [Fact]
    public void Several_controls_hold_one_action_the_stick_leans_with_slack_and_a_key_is_let_go_as_it_was_pressed()
    {
        var host = RagdollGame.CreateHost(new GameOptions { Audio = new SilentAudio() });
        var controls = host.GetService<ControlInput>()!;
        var seen = new List<string>();
        host.FrameInput += (_, events) => seen.AddRange(events.Where(e => e.Kind is InputKind.KeyDown or InputKind.KeyUp)
            .Select(e => (e.Kind == InputKind.KeyDown ? "+" : "-") + e.Key));
        string Poll(PadState pad)
        {
            seen.Clear();
            controls.Pad(pad);
            host.Frame();
            host.Frame();
            return string.Join(' ', seen);
        }

        // A and the right trigger both charge: Enter goes up with the last of them.
        Assert.Equal("+Enter", Poll(PadState.Holding("pad", PadButton.A)));
        Assert.Equal("", Poll(PadState.Holding("pad", PadButton.A, PadButton.RT)));
        Assert.Equal("", Poll(PadState.Holding("pad", PadButton.RT)));
        Assert.Equal("-Enter", Poll(PadState.Holding("pad")));
        Assert.Equal(InputDevice.Gamepad, controls.LastDevice);

        // The stick presses past half way and lets go below a third, so a wobble is one press.
        Assert.Equal("+Right", Poll(new PadState(true, "pad", 0u, StickX: 0.6f)));
        Assert.Equal("", Poll(new PadState(true, "pad", 0u, StickX: 0.4f)));
        Assert.Equal("", Poll(new PadState(true, "pad", 0u, StickX: 0.55f)));
        Assert.Equal("-Right", Poll(new PadState(true, "pad", 0u, StickX: 0.2f)));
        Assert.Equal("+Up", Poll(new PadState(true, "pad", 0u, StickY: -0.9f)));
        Assert.Equal("-Up", Poll(new PadState(true, "pad", 0u, StickY: float.NaN)));

        // Remapped while held: the key still lets go of the action it pressed.
        seen.Clear();
        controls.KeyDown(KeyCode.R);
        controls.Map.Bind(Key.R, KeyCode.L);
        controls.KeyUp(KeyCode.R);
        host.Frame();
        host.Frame();
        Assert.Equal("+R -R", string.Join(' ', seen));
        Assert.Equal(InputDevice.Keyboard, controls.LastDevice);
    }
}
