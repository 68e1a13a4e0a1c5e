using RagdollCrash.Desktop.Window;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;
using Raylib_cs;
using RagdollCrash.Game.Run;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// A quick tap (press and release between two frames, about 12 ms) is a press like any other: the
/// game sees the key go down that frame, and a tap of Enter is a very short charge and launch.
/// </summary>
public sealed class KeyTapTests
{
    [Fact]
    public void A_tap_within_one_frame_is_a_press_that_frame_and_a_release_the_next()
    {
        var host = Play.NewGame();
        // A key no screen of the game scene takes for itself, so the frame leaves its press as it came.
        host.Input.KeyDown(Key.P);
        host.Input.KeyUp(Key.P);
        host.Frame();
        Assert.True(host.Input.GetKeyDown(Key.P));
        Assert.False(host.Input.GetKeyUp(Key.P));

        host.Frame();
        Assert.False(host.Input.GetKeyDown(Key.P));
        Assert.True(host.Input.GetKeyUp(Key.P));
        Assert.False(host.Input.GetKey(Key.P));

        // Two taps in two frames are two presses.
        host.Input.KeyDown(Key.P);
        host.Input.KeyUp(Key.P);
        host.Frame();
        Assert.True(host.Input.GetKeyDown(Key.P));
    }

    [Fact]
    public void A_tap_of_enter_charges_briefly_and_launches()
    {
        var host = Play.NewGame();
        var pcm = PlayerControlManager.Instance;
        host.Input.KeyDown(Key.Enter);
        host.Input.KeyUp(Key.Enter);
        host.Frame();
        Assert.True(pcm.IsCharging);

        host.Frame();
        Assert.False(pcm.IsCharging);
        Assert.True(BadLogic.playing);
        Assert.False(Play.Rider.rg2d.isKinematic);
    }

    // What Raylib reports for a key after a poll, and the events the game must get for it.
    [Theory]
    [InlineData(false, false, false, 0, "")]
    [InlineData(true, true, false, 1, "down")]                  // an ordinary press
    [InlineData(true, false, false, 0, "")]                     // still held
    [InlineData(false, false, true, 0, "up")]                   // an ordinary release
    [InlineData(false, false, false, 1, "down up")]             // tapped within the frame: no edge at all
    [InlineData(true, false, false, 1, "up down")]              // held, let go and pressed again
    [InlineData(false, false, true, 1, "up down up")]           // held, then tapped, then let go
    public void The_mapper_turns_raylib_key_state_into_edges_taps_included(bool down, bool pressed, bool released, int queued, string expected)
    {
        var host = Play.NewGame();
        var mapper = new InputMapper();
        var events = new List<string>();
        host.FrameInput += (_, frame) => events.AddRange(frame.Where(e => e.Key == Key.Space).Select(e => e.Kind == InputKind.KeyDown ? "down" : "up"));
        var controls = host.GetService<ControlInput>()!;
        if (down && !pressed || released)
        {
            controls.KeyDown(KeyCode.Space); // held since an earlier frame
            host.Frame();
        }
        events.Clear();

        mapper.BeginKeys();
        mapper.MapKey(host.GetService<ControlInput>()!, KeyCode.Space, new KeyReading(down, pressed, released, queued), alt: false);
        for (int i = 0; i < 3; i++) host.Frame();

        Assert.Equal(expected, string.Join(' ', events));
    }

    // Polls of the left button, each "DPRn": down, pressed edge, released edge (or '-') as Raylib read
    // them, and n presses the display reported since the poll before.
    [Theory]
    [InlineData("---1 ----", "down up")]                  // a click within one frame, reported at once
    [InlineData("---0 ---1 ---0", "down up")]             // the same, reported a poll late
    [InlineData("DP-1 --R0", "down up")]                  // a slow click
    [InlineData("---1 DP-0 --R0", "down up")]             // a slow click reported before Raylib saw it
    [InlineData("DP-0 D--1 --R0", "down up")]             // a slow click reported after Raylib saw it
    [InlineData("DP-1 D--1 D--0 --R0", "down up down up")] // held, let go and pressed again within a frame
    [InlineData("DP-0 --R0", "down up")]                  // no count from the display at all
    [InlineData("---1 ---1 ---0", "down up down up")]     // two quick clicks in a row
    public void The_mapper_turns_raylib_button_state_and_the_displays_presses_into_clicks(string polls, string expected)
    {
        var host = Play.NewGame();
        var mapper = new InputMapper();
        var events = new List<string>();
        host.FrameInput += (_, frame) => events.AddRange(frame.Where(e => e.Kind is InputKind.PointerDown or InputKind.PointerUp).Select(e => e.Kind == InputKind.PointerDown ? "down" : "up"));

        foreach (var poll in polls.Split(' '))
        {
            var reading = new KeyReading(poll[0] == 'D', poll[1] == 'P', poll[2] == 'R', poll[3] == '-' ? 0 : poll[3] - '0');
            mapper.MapButton(host.Input, reading, new System.Numerics.Vector2(5, 5));
            host.Frame();
        }
        host.Frame();

        Assert.Equal(expected, string.Join(' ', events));
    }

    [Fact]
    public void An_alt_enter_tap_toggles_fullscreen_and_is_not_an_enter()
    {
        var host = Play.NewGame();
        var mapper = new InputMapper();
        mapper.BeginKeys();
        mapper.MapKey(host.GetService<ControlInput>()!, KeyCode.Enter, new KeyReading(false, false, false, 1), alt: true);
        Assert.True(mapper.ToggleFullscreen);
        host.Frame();
        Assert.True(host.Input.GetKeyDown(Key.AltEnter));
        Assert.False(host.Input.GetKeyDown(Key.Enter));
        host.Frame();
        Assert.True(host.Input.GetKeyUp(Key.AltEnter));
        Assert.False(PlayerControlManager.Instance.IsCharging);
    }

    // The order in which the display's queue of pressed keys had them, and whether Alt is down at the poll.
    [Theory]
    [InlineData(true, "", true)]                       // held over the poll
    [InlineData(false, "LeftAlt Enter", true)]         // the whole chord within one frame
    [InlineData(false, "RightAlt KpEnter", true)]
    [InlineData(false, "Enter LeftAlt", false)]        // Enter first: Alt came after it
    [InlineData(false, "Enter", false)]
    public void Alt_goes_with_an_enter_it_was_pressed_before_within_the_same_frame(bool altDown, string order, bool chord)
    {
        var keys = order.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyboardKey>).ToList();
        Assert.Equal(chord, InputMapper.AltWithEnter(altDown, keys));
    }

    [Fact]
    public void The_games_key_and_button_numbers_are_raylibs()
    {
        foreach (var key in Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None))
            Assert.Equal((int)Enum.Parse<KeyboardKey>(key.ToString()), (int)key);
        var raylib = new Dictionary<PadButton, GamepadButton>
        {
            [PadButton.DpadUp] = GamepadButton.LeftFaceUp,
            [PadButton.DpadRight] = GamepadButton.LeftFaceRight,
            [PadButton.DpadDown] = GamepadButton.LeftFaceDown,
            [PadButton.DpadLeft] = GamepadButton.LeftFaceLeft,
            [PadButton.Y] = GamepadButton.RightFaceUp,
            [PadButton.B] = GamepadButton.RightFaceRight,
            [PadButton.A] = GamepadButton.RightFaceDown,
            [PadButton.X] = GamepadButton.RightFaceLeft,
            [PadButton.LB] = GamepadButton.LeftTrigger1,
            [PadButton.LT] = GamepadButton.LeftTrigger2,
            [PadButton.RB] = GamepadButton.RightTrigger1,
            [PadButton.RT] = GamepadButton.RightTrigger2,
            [PadButton.Back] = GamepadButton.MiddleLeft,
            [PadButton.Guide] = GamepadButton.Middle,
            [PadButton.Start] = GamepadButton.MiddleRight,
            [PadButton.LeftStick] = GamepadButton.LeftThumb,
            [PadButton.RightStick] = GamepadButton.RightThumb,
        };
        foreach (var b in Enum.GetValues<PadButton>().Where(b => b != PadButton.None))
            Assert.Equal((int)raylib[b], (int)b);
    }
}
