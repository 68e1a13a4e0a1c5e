using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// The vehicle shop: the catalogue plus the entry for riding on foot, each with its picture, price and
/// unlock; choosing one rebuilds the run on it and closes the panel. It counts the locked vehicles the
/// balance covers for the HUD's badge. Keys: arrows move the highlight, Enter rides or unlocks, Esc or
/// V closes.
/// </summary>
[SceneSingleton]
public sealed class VehicleSelectManager : Component
{
    /// <summary>This scene's vehicle shop, or null.</summary>
    public static VehicleSelectManager? Instance => SceneRegistry.Get<VehicleSelectManager>();

    public GameObject panelVehicleSelect = null!;
    public GameObject content = null!;
    ItemVehicleScript[] itemVehicles = [];
    public ITEM_VEHICLE[] _Vehicle = [];
    public PanelAnimator anim = null!;
    /// <summary>The frame drawn around the entry the keyboard has reached.</summary>
    public UiImage? highlight;
    /// <summary>The balance shown in the shop's header.</summary>
    public UiText? txtCoins;
    public int columns = 4;
    int shownCoins = -1;
    bool hide;
    bool pictured;
    int focus;

    public bool IsOpen => panelVehicleSelect.activeSelf && !hide;
    public IReadOnlyList<ItemVehicleScript> Items => itemVehicles;
    public int Focus => focus;

    protected override void Awake()
    {
        var list = new List<ItemVehicleScript>();
        foreach (var child in content.Children)
            if (child.GetComponent<ItemVehicleScript>() is { } item) list.Add(item);
        itemVehicles = list.ToArray();
        for (int i = 0; i < itemVehicles.Length && i < _Vehicle.Length; i++) itemVehicles[i].SetInfo(_Vehicle[i]);
    }

    public void ShowVehicleSelect()
    {
        // Pictures are drawn from the vehicles themselves, the first time anyone looks.
        if (!pictured)
        {
            pictured = true;
            foreach (var item in itemVehicles)
                if (item.spAvatar is not null && item.imgAvatar is not null) item.imgAvatar.picture = Scene.Host.Picture(item.spAvatar);
        }
        hide = false;
        anim.enabled = true;
        anim.ResetToStart();
        anim.SetTrigger("show");
        anim.gameObject.SetActive(true);
        panelVehicleSelect.SetActive(true);
        focus = Math.Max(0, Array.FindIndex(itemVehicles, CurrentChoice));
        foreach (var item in itemVehicles) item.MarkCurrent(CurrentChoice(item));
        PlaceHighlight();
    }

    public void HideVehicleSelect()
    {
        if (!panelVehicleSelect.activeSelf) return;
        anim.enabled = true;
        anim.SetTrigger("hide");
        hide = true;
    }

    /// <summary>The end of the panel's show or hide animation.</summary>
    public void DisableAnim()
    {
        anim.enabled = false;
        if (hide)
        {
            anim.gameObject.SetActive(false);
            panelVehicleSelect.SetActive(false);
            hide = false;
        }
    }

    public int CheckStatus()
    {
        int n = 0;
        foreach (var item in itemVehicles) n += item.CheckStatus();
        return n;
    }

    bool CurrentChoice(ItemVehicleScript item)
    {
        var pcm = Run.PlayerControlManager.Instance;
        if (pcm is null || !pcm.isVehicles) return item.IsNone;
        int index = VehiclesManager.Instance?.indexVehicles ?? -1;
        return !item.IsNone && VehiclesManager._GetIndex(item.keyName) == index;
    }

    protected override void Update()
    {
        if (!panelVehicleSelect.activeSelf) return;
        if (txtCoins is not null && shownCoins != CoinManager.coin)
        {
            shownCoins = CoinManager.coin;
            txtCoins.SetNumber(shownCoins);
        }
        if (!IsOpen || itemVehicles.Length == 0) return;
        var input = Scene.Input;
        int moved = focus;
        if (input.GetKeyDown(Key.Right)) moved++;
        if (input.GetKeyDown(Key.Left)) moved--;
        if (input.GetKeyDown(Key.Down)) moved += columns;
        if (input.GetKeyDown(Key.Up)) moved -= columns;
        if (moved != focus)
        {
            focus = Math.Clamp(moved, 0, itemVehicles.Length - 1);
            PlaceHighlight();
        }
        if (input.GetKeyDown(Key.Enter))
        {
            var item = itemVehicles[focus];
            if (item.unlocked) item.SelectVehicle();
            else item.ClickUnlock();
        }
    }

    void PlaceHighlight()
    {
        if (highlight is null || itemVehicles.Length == 0) return;
        var card = itemVehicles[focus].gameObject.GetComponent<UiElement>();
        if (card is null) return;
        highlight.gameObject.SetParent(card.gameObject);
        highlight.anchoredPosition = System.Numerics.Vector2.Zero;
        highlight.size = card.size + new System.Numerics.Vector2(10, 10);
    }
}
