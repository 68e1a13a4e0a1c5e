using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;

namespace RagdollCrash.Tests.Controls;

/// <summary>A key or button another action has is swapped or refused, and nothing is ever left
/// on two actions or on none.</summary>
public sealed class ControlMapTests
{
    // Each case: the action, the key or button pressed for it ("pad:" for a button), what the map
    // does, and the other action concerned with what it holds afterwards.
    [Theory]
    [InlineData("R", "L", RebindOutcome.Bound, "None", "")]
    [InlineData("R", "T", RebindOutcome.Swapped, "T", "R")]             // camera tour takes reset's old key
    [InlineData("R", "R", RebindOutcome.Unchanged, "None", "")]
    [InlineData("R", "Escape", RebindOutcome.Refused, "None", "")]      // Esc stays the way back
    [InlineData("Escape", "L", RebindOutcome.Refused, "None", "")]
    [InlineData("R", "pad:B", RebindOutcome.Swapped, "Escape", "Y")]    // back takes reset's old button
    [InlineData("G", "pad:A", RebindOutcome.Refused, "Enter", "A")]     // G has no button to give: confirm keeps A
    [InlineData("G", "pad:Guide", RebindOutcome.Bound, "None", "")]
    [InlineData("Enter", "pad:RT", RebindOutcome.Bound, "None", "")]    // RT works besides the table, and is free
    public void Taking_a_control_swaps_or_is_refused(string action, string pressed, RebindOutcome outcome, string other, string otherHolds)
    {
        var map = new ControlMap();
        var a = Enum.Parse<Key>(action);
        bool pad = pressed.StartsWith("pad:", StringComparison.Ordinal);
        var done = pad ? map.Bind(a, Enum.Parse<PadButton>(pressed[4..])) : map.Bind(a, Enum.Parse<KeyCode>(pressed));

        Assert.Equal(outcome, done.Outcome);
        Assert.Equal(Enum.Parse<Key>(other), done.Other);
        if (otherHolds != "")
            Assert.Equal(otherHolds, pad ? map.ButtonOf(done.Other).ToString() : map.KeyOf(done.Other).ToString());
        bool taken = outcome is RebindOutcome.Bound or RebindOutcome.Swapped or RebindOutcome.Unchanged;
        Assert.Equal(taken, pad ? map.ButtonOf(a).ToString() == pressed[4..] : map.KeyOf(a).ToString() == pressed);
        // Never one control on two actions, never an action without its key.
        var list = map.List();
        Assert.Equal(list.Count, list.Select(r => r.Key).Distinct().Count());
        Assert.DoesNotContain(list, r => r.Key == KeyCode.None);
        var buttons = list.Where(r => r.Button != PadButton.None).Select(r => r.Button).ToList();
        Assert.Equal(buttons.Count, buttons.Distinct().Count());
        Assert.Equal(Key.Escape, map.ActionOf(KeyCode.Escape));
    }

    [Fact]
    public void The_controls_outside_the_table_work_until_the_table_claims_them()
    {
        var map = new ControlMap();
        Assert.Equal(Key.Enter, map.ActionOf(KeyCode.KpEnter));
        Assert.Equal(Key.Enter, map.ActionOf(PadButton.RT));
        Assert.Equal(Key.Escape, map.ActionOf(PadButton.Start));
        // The editor's modifiers and shortcuts.
        Assert.Equal(
            [Key.Shift, Key.Shift, Key.Control, Key.Control, Key.C, Key.Z, Key.S, Key.X, Key.Delete, Key.Delete, Key.F5],
            new[] { KeyCode.LeftShift, KeyCode.RightShift, KeyCode.LeftControl, KeyCode.RightControl, KeyCode.C, KeyCode.Z, KeyCode.S, KeyCode.X, KeyCode.Delete, KeyCode.Backspace, KeyCode.F5 }.Select(map.ActionOf));
        // An action put on one of them takes it first.
        Assert.Equal(RebindOutcome.Bound, map.Bind(Key.Enter, KeyCode.C).Outcome);
        Assert.Equal(Key.Enter, map.ActionOf(KeyCode.C));
        map.Bind(Key.G, PadButton.RT);
        Assert.Equal(Key.G, map.ActionOf(PadButton.RT));

        map.Reset();
        Assert.True(map.IsDefault);
        Assert.Equal(Key.Enter, map.ActionOf(PadButton.RT));
    }
}
