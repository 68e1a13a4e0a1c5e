using System.Numerics;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Start;

/// <summary>The map list over a catalogue of eight maps: unlock with coins, choose, scroll.</summary>
public sealed class MapListTests
{
    static readonly (string, int)[] Eight =
        [("ROOFTOP YARD", 0), ("DOCK SIDE", 1500), ("CITY HALL", 3000), ("OLD MILL", 600), ("NIGHT PARK", 900), ("SEA WALL", 1200), ("RAIL YARD", 2000), ("SKY LINE", 5000)];

    static StartRig Rig(int coins) => new(maps: StartRig.Maps(Eight),
        saved: new Dictionary<string, object> { ["FIRSTTIME"] = 1, ["COIN"] = coins, ["DAILYDATE"] = "2026-12-23", ["DAY 1"] = 1, ["DAYCOUNT"] = 1 });

    [Fact]
    public void The_list_shows_every_map_of_the_catalogue_in_order_with_its_picture_price_and_lock()
    {
        using var rig = Rig(0);
        var buttons = SelectMapManager.Instance!.Buttons;
        Assert.Equal(Eight.Select(e => e.Item1), buttons.Select(b => b.key));
        Assert.Equal(Eight.Select(e => e.Item1), InAppManager.Instance!.keyNameMap);
        for (int i = 0; i < Eight.Length; i++)
        {
            var card = rig.Host.CurrentScene!.Find("btnMap" + i)!;
            Assert.Equal(Eight[i].Item1, card.FindChild("txtName")!.GetComponent<UiText>()!.text);
            Assert.Equal(Eight[i].Item2.ToString(), card.FindChild("txtPrice")!.GetComponent<UiText>()!.text);
            // The free map is open from the start; the others carry the lock.
            Assert.Equal(i != 0, card.FindChild("panelBlock")!.activeSelf);
            // Drawn from the map's own ground pieces.
            Assert.True(buttons[i].imgMap.picture!.Shapes.Count > 5);
        }
    }

    [Fact]
    public void A_map_is_open_by_its_stored_key_only_and_the_first_map_gets_its_key_at_launch()
    {
        // A save from before the first map's key was written: it stays open all the same.
        using var rig = new StartRig(maps: StartRig.Maps(("ROOFTOP YARD", 0), ("FREE PARK", 0), ("DOCK SIDE", 1500)),
            saved: new Dictionary<string, object> { ["FIRSTTIME"] = 1, ["DAILYDATE"] = "2026-12-23", ["DAY 1"] = 1, ["DAYCOUNT"] = 1 });
        var buttons = SelectMapManager.Instance!.Buttons;

        Assert.Equal([true, false, false], buttons.Select(b => b.Unlocked));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Unlocked("ROOFTOP YARD")));
        // A price of nothing is still bought, for nothing, by its unlock.
        rig.Host.Click("btnPlay");
        rig.Host.Click("btnUnlock1");
        Assert.True(buttons[1].Unlocked);
        Assert.Equal(1, rig.SavedInt("FREE PARKunlocked"));
    }

    [Theory]
    [InlineData(1500, true)]
    [InlineData(1499, false)]
    public void Unlocking_takes_exactly_the_price_and_saves_the_key_with_its_spaces_or_changes_nothing(int coins, bool unlocks)
    {
        using var rig = Rig(coins);
        rig.Host.Click("btnPlay");
        rig.Host.Click("btnUnlock1");

        var map = SelectMapManager.Instance!.Buttons[1];
        Assert.Equal(unlocks, map.Unlocked);
        Assert.Equal(unlocks, !rig.Host.CurrentScene!.Find("btnMap1")!.FindChild("panelBlock")!.activeSelf);
        Assert.Equal(unlocks ? 0 : coins, CoinManager.coin);
        Assert.Equal(unlocks ? 0 : coins, rig.SavedInt(PrefKeys.Coin));
        Assert.Equal(unlocks ? 1 : null, rig.SavedInt("DOCK SIDEunlocked"));
        Assert.Equal(unlocks ? "0" : coins.ToString(), rig.Text("txtCoin"));
        Assert.Equal(unlocks ? 0 : 1, rig.Log.Lines.Count(l => l == "khong du tien!"));
        // Analytics carry the name without its spaces.
        Assert.Equal("DOCKSIDE", ButtonChooseMap.AnalyticsName(map.key));

        // A second press is no second purchase.
        CoinManager.coin = 5000;
        rig.Host.Click("btnUnlock1");
        Assert.Equal(unlocks ? 5000 : 3500, CoinManager.coin);
    }

    [Fact]
    public void Choosing_an_open_map_fades_and_loads_it_half_a_real_second_later_while_a_locked_one_does_neither()
    {
        using var rig = Rig(5000);
        rig.Host.Click("btnPlay");
        rig.Host.Click("btnMap2");
        rig.Seconds(1);
        Assert.False(rig.Shown("Fade"));
        Assert.Equal(GameScenes.Start, rig.Host.CurrentScene!.Name);

        rig.Host.Click("btnUnlock2");
        Assert.Equal(0f, rig.Host.Clock.timeScale);
        rig.Host.Click("btnMap2");
        Assert.True(rig.Shown("Fade"));
        Assert.Equal(2, BadLogic.nameMap);
        rig.Seconds(0.45);
        Assert.Equal(GameScenes.Start, rig.Host.CurrentScene!.Name);
        rig.Seconds(0.1);
        Assert.Equal(GameScenes.Game, rig.Host.CurrentScene!.Name);
        // The run does not start frozen behind the list it came from.
        Assert.Equal(1f, rig.Host.Clock.timeScale);
        Assert.False(BadLogic.pause);
    }

    [Fact]
    public void Wheel_drag_and_keys_move_the_list_but_never_past_its_ends()
    {
        using var rig = Rig(0);
        rig.Host.Click("btnPlay");
        var scroll = rig.Host.CurrentScene!.Find("panelMap")!.GetComponent<ScrollViewMap>()!;
        var content = scroll.rectContent;
        Assert.True(scroll.minX < scroll.maxX);
        Assert.Equal(scroll.maxX, content.anchoredPosition.X);

        rig.Host.Input.Wheel(-50f);
        rig.Host.Frame();
        Assert.Equal(scroll.minX, content.anchoredPosition.X);
        rig.Host.Input.Wheel(1f);
        rig.Host.Frame();
        Assert.Equal(scroll.minX + 160f, content.anchoredPosition.X);

        // A drag far to the right is held at the left end, and its release over the open first map
        // chooses nothing.
        rig.Host.Input.Wheel(50f);
        rig.Host.Frame();
        var at = new Vector2(200, 360);
        rig.Host.Input.PointerDown(at);
        rig.Host.Frame();
        foreach (int step in new[] { 200, 800, 3000 })
        {
            rig.Host.Input.PointerMove(at + new Vector2(step, 0));
            rig.Host.Frame();
            Assert.InRange(content.anchoredPosition.X, scroll.minX, scroll.maxX);
        }
        Assert.Equal(scroll.maxX, content.anchoredPosition.X);
        rig.Host.Input.PointerMove(at + new Vector2(30, 0));
        rig.Host.Input.PointerUp(at + new Vector2(30, 0));
        rig.Seconds(1);
        Assert.Equal(GameScenes.Start, rig.Host.CurrentScene!.Name);

        // Content put out of bounds by anything is back within them by the next frame, on both axes.
        content.anchoredPosition = new Vector2(scroll.maxX + 400, 0);
        rig.Host.Frame();
        Assert.Equal(scroll.maxX, content.anchoredPosition.X);
        var upright = rig.Host.CurrentScene!.Find("panelMap")!.GetComponent<ScrollViewScript>()!;
        content.anchoredPosition = new Vector2(scroll.maxX, upright.max + 250);
        rig.Host.Frame();
        Assert.Equal(new Vector2(scroll.maxX, upright.max), content.anchoredPosition);
        content.anchoredPosition = new Vector2(scroll.maxX, upright.min - 250);
        rig.Host.Frame();
        Assert.Equal(upright.min, content.anchoredPosition.Y);

        // The arrows pick maps and bring the last one into view; Enter on a locked one tries to buy it; Esc goes back.
        var keys = new MapKeys(rig);
        for (int i = 0; i < 10; i++) keys.Tap(Key.Right);
        var controls = rig.Host.CurrentScene!.Find("panelMap")!.GetComponent<MapListControls>()!;
        Assert.Equal(7, controls.Selected);
        Assert.Equal(scroll.minX, content.anchoredPosition.X);
        keys.Tap(Key.Enter);
        Assert.Equal(1, rig.Log.Lines.Count(l => l == "khong du tien!"));
        keys.Tap(Key.Escape);
        Assert.False(rig.Shown("panelMap"));
    }

    sealed class MapKeys(StartRig rig)
    {
        public void Tap(Key key)
        {
            rig.Host.Input.KeyDown(key);
            rig.Host.Frame();
            rig.Host.Input.KeyUp(key);
            rig.Host.Frame();
        }
    }
}
