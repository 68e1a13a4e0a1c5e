/*
 * Works the vehicle shop by button clicks, keys and direct calls on its items, and checks the
 * items, the coin balance, the preference file and the rider after each. Coins sets the balance a
 * case needs, Open brings the shop up through the HUD, and an item is then unlocked before it can
 * be ridden. Opening, closing and changing the ride take time, so the tests play some frames with
 * rig.Seconds before they look. Shop and Item look up the current shop on each use, which matters
 * after a relaunch.
 */
using RagdollCrash.Engine.Input;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Shell;

/// <summary>The vehicle shop over a real preference file: unlocking spends coins once, choosing puts the
/// rider on the vehicle or on foot, the HUD badge counts what the balance covers, the keyboard works it.</summary>
public sealed class VehicleShopTests : IDisposable
{
    readonly GameRig rig = new();

    public void Dispose() => rig.Dispose();

    static VehicleSelectManager Shop => VehicleSelectManager.Instance!;

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a wrong catalogue fails here and
    /// not in a later check.
    /// </summary>
    static ItemVehicleScript Item(string name) => Shop.Items.Single(i => i.keyName == name);

    void Coins(int balance)
    {
        // Sets the balance outright instead of adding to it, so that a test can stand exactly on a
        // price or one coin below.
        CoinManager.coin = balance;
        CoinManager.UpCoin();
    }

    void Open()
    {
        rig.Host.Click("btnVehicle");
        rig.Seconds(0.4);
        Assert.True(Shop.IsOpen);
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so two taps of the same key in a row
    /// count as two presses.
    /// </summary>
    void Tap(Key key)
    {
        rig.Host.Input.KeyDown(key);
        rig.Host.Frame();
        rig.Host.Input.KeyUp(key);
        rig.Host.Frame();
    }

    [Fact]
    public void A_vehicle_is_open_by_its_stored_key_only_whatever_its_price()
    {
        var jeep = Item("JEEP");
        // Price 0 without a stored key stays locked; below, price 1800 with the key stored is
        // open. SetInfo is called again after the key is written, so that the item takes it up.
        jeep.SetInfo(new ITEM_VEHICLE { name = "JEEP", price = 0 });
        Assert.False(jeep.unlocked);
        Assert.False(jeep.btnSelect.gameObject.activeSelf);

        PlayerPrefs.SetInt(PrefKeys.Unlocked("JEEP"), 1);
        jeep.SetInfo(new ITEM_VEHICLE { name = "JEEP", price = 1800 });
        Assert.True(jeep.unlocked);
    }

    [Fact]
    public void The_entries_are_NONE_then_the_catalogue_with_their_prices_and_only_NONE_open()
    {
        // NONE and the 11 catalogue vehicles. The names are compared in order, since the position
        // in the list is also what the keyboard focus counts.
        Assert.Equal(12, Shop.Items.Count);
        var none = Shop.Items[0];
        Assert.True(none.IsNone && none.unlocked);
        Assert.Equal("NONE", none.txtName.text);
        Assert.False(none.btnUnlock.gameObject.activeSelf);
        Assert.Equal(VehiclesManager.Names, Shop.Items.Skip(1).Select(i => i.keyName));
        Assert.All(Shop.Items.Skip(1), i => Assert.True(!i.unlocked && i.price > 0 && !i.btnSelect.gameObject.activeSelf));
    }

    [Fact]
    public void The_NONE_card_shows_the_rider_as_it_stands_without_its_hidden_damage_overlays()
    {
        Open();
        var picture = Shop.Items[0].imgAvatar!.picture!;
        Assert.NotEmpty(picture.Shapes);
        // The x-ray bones and the damage tint are switched on only by hits: on the card they buried the figure.
        Assert.All(picture.Shapes, s => Assert.True(s.enabled, $"{s.gameObject.name} is hidden on the rider but drawn on the card"));
        Assert.InRange(picture.Size.Y, 1.4f, 2.2f);
    }

    [Fact]
    public void Unlocking_spends_the_price_once_saves_the_key_and_a_short_balance_changes_nothing()
    {
        var cart = Item("SHOP CART");
        // One coin short is the nearest balance that must fail. The saved key must then be absent
        // altogether, not stored as 0.
        Coins(cart.price - 1);
        cart.ClickUnlock();
        Assert.False(cart.unlocked);
        Assert.Equal(cart.price - 1, CoinManager.coin);
        Assert.Null(rig.Saved("SHOP CARTunlocked"));

        // Exactly the price is enough and leaves 0.
        Coins(cart.price);
        Open();
        rig.Host.Click("btnUnlock");
        Assert.True(cart.unlocked);
        Assert.Equal(0, CoinManager.coin);
        Assert.Equal(0, rig.Saved(PrefKeys.Coin));
        // The space stays in the key.
        Assert.Equal(1, rig.Saved("SHOP CARTunlocked"));
        Assert.False(cart.btnUnlock.gameObject.activeSelf);
        Assert.True(cart.btnSelect.gameObject.activeSelf);

        // Kept across a new launch.
        rig.Relaunch();
        // Looked up anew: cart still belongs to the shop of the host before the relaunch.
        Assert.True(Item("SHOP CART").unlocked);
        Assert.False(Item("CHAIR").unlocked);
    }

    [Fact]
    public void The_badge_counts_the_locked_vehicles_the_balance_covers()
    {
        var prices = Shop.Items.Skip(1).Select(i => i.price).ToArray();
        // The third lowest price. With prices 100, 200, 300 and 400 the balance is 300 and covers
        // three; were two priced 300 it would cover four, so the expected number is counted, not
        // fixed at 3.
        int balance = prices.OrderBy(p => p).Skip(2).First();
        Coins(balance);
        rig.Seconds(1.1);
        Open();
        rig.Host.Click("btnShopClose");
        rig.Seconds(0.4);
        int covered = prices.Count(p => p <= balance);
        Assert.Equal(covered, Shop.CheckStatus());
        Assert.True(rig.Host.IsShown("statusVehicle"));
        Assert.Equal(covered.ToString(System.Globalization.CultureInfo.InvariantCulture), GameRig.Gui.textStatus!.text);

        Coins(0);
        // The badge is checked after the shop's hide call, with the balance now at 0: it
        // disappears instead of showing "0".
        GameRig.Gui.HideSelectVehicle();
        Assert.False(rig.Host.IsShown("statusVehicle"));
    }

    [Fact]
    public void Riding_a_bought_vehicle_rebuilds_the_run_on_it_and_NONE_puts_the_rider_back_on_foot()
    {
        var cart = Item("SHOP CART");
        Coins(cart.price);
        cart.ClickUnlock();
        Open();
        cart.SelectVehicle();
        rig.Seconds(0.5);
        Assert.False(Shop.IsOpen);
        Assert.False(rig.Host.IsShown("shopShade"));
        var pcm = PlayerControlManager.Instance;
        Assert.True(pcm.isVehicles);
        // The vehicle index leaves NONE out: the cart is entry 1 in the shop and vehicle 0 here.
        Assert.Equal(0, VehiclesManager.Instance!.indexVehicles);
        Assert.NotNull(pcm.vehiclesMovement);

        Open();
        Assert.Equal("RIDING", cart.btnSelect.label);
        Shop.Items[0].SelectVehicle();
        rig.Seconds(0.5);
        Assert.False(pcm.isVehicles);
        // The pattern also fails on a null playerMovement, so the rider on foot must really be
        // there.
        Assert.True(pcm.playerMovement is { withVehicles: false });
    }

    [Fact]
    public void A_locked_vehicle_cannot_be_ridden()
    {
        var jeep = Item("JEEP");
        Open();
        Assert.False(jeep.btnSelect.gameObject.activeSelf);
        // Called directly, past the hidden button, to show that SelectVehicle itself refuses a
        // locked vehicle.
        jeep.SelectVehicle();
        Assert.False(PlayerControlManager.Instance.isVehicles);
    }

    [Fact]
    public void The_keyboard_opens_moves_rides_and_closes_and_the_pose_keys_wait_meanwhile()
    {
        var cart = Item("SHOP CART");
        Coins(cart.price);
        // Kept to show that Right, pressed with the shop open, moves the focus and leaves the pose
        // alone.
        int pose = PlayerControlManager.Instance.CurrentPoseIndex;
        Tap(Key.V);
        rig.Seconds(0.4);
        Assert.True(Shop.IsOpen);
        Assert.Equal(0, Shop.Focus);

        Tap(Key.Right);
        Assert.Equal(1, Shop.Focus);
        Assert.Equal(pose, PlayerControlManager.Instance.CurrentPoseIndex);
        // The first Enter buys the focused cart and leaves the shop open; the second one rides it
        // and closes the shop.
        Tap(Key.Enter);
        Assert.True(cart.unlocked);
        Assert.True(Shop.IsOpen);
        Tap(Key.Enter);
        rig.Seconds(0.4);
        Assert.False(Shop.IsOpen);
        Assert.True(PlayerControlManager.Instance.isVehicles);

        Tap(Key.V);
        rig.Seconds(0.4);
        // Escape is used up by the shop: it closes, and the pause panel must not open from the
        // same press.
        Tap(Key.Escape);
        rig.Seconds(0.4);
        Assert.False(Shop.IsOpen);
        Assert.False(rig.Host.IsShown("pausePanel"));
    }

    [Fact]
    public void A_click_beside_the_panel_closes_it_without_reaching_the_power_button()
    {
        Open();
        int presses = 0;
        // Counts presses on the button itself, while IsCharging below tells whether the game began
        // to charge; both must show nothing.
        rig.Host.CurrentScene!.Canvas.FindButton("btnPlay")!.onPress += () => presses++;
        rig.Host.Click("btnPlay");
        rig.Seconds(0.4);
        Assert.Equal(0, presses);
        Assert.False(Shop.IsOpen);
        Assert.False(PlayerControlManager.Instance.IsCharging);
    }
}
