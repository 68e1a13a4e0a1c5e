using System.Globalization;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Game.Shell;

/// <summary>One entry of the vehicle shop: the vehicle's picture and name, its price and unlock button
/// while it is locked, and the button that puts the rider on it (or on foot, for the NONE entry).</summary>
public sealed class ItemVehicleScript : Component
{
    public string keyName = "";
    /// <summary>What the entry's picture is drawn from: the vehicle, or the rider on foot for NONE.</summary>
    public ObjectTemplate? spAvatar;
    public UiPicture? imgAvatar;
    public int price;
    public UiText txtName = null!;
    public UiText txtPrice = null!;
    public UiButton btnUnlock = null!;
    public UiButton btnSelect = null!;
    public bool unlocked;
    bool notVehicle;
    bool wired;

    public bool IsNone => notVehicle;

    public void SetInfo(ITEM_VEHICLE item)
    {
        spAvatar = item.sprite ?? spAvatar;
        keyName = item.name;
        price = item.price;
        _Start();
    }

    public void _Start()
    {
        if (keyName.Length > 0)
        {
            unlocked = PlayerPrefs.GetInt(PrefKeys.Unlocked(keyName)) != 0;
            txtName.text = keyName;
            notVehicle = false;
        }
        else
        {
            txtName.text = "NONE";
            unlocked = true;
            notVehicle = true;
        }
        if (imgAvatar is not null) imgAvatar.enabled = spAvatar is not null;
        txtPrice.text = price.ToString(CultureInfo.InvariantCulture);
        btnUnlock.gameObject.SetActive(!unlocked);
        ShowSelect();
        if (!wired)
        {
            wired = true;
            btnUnlock.onClick += ClickUnlock;
            btnSelect.onClick += SelectVehicle;
        }
    }

    // A locked vehicle can only be unlocked: its ride button shows only once it is paid for, so nobody
    // rides a vehicle they have not bought.
    void ShowSelect()
    {
        btnSelect.gameObject.SetActive(unlocked);
        btnSelect.interactable = unlocked;
    }

    /// <summary>1 when the vehicle is locked and the balance covers it, else 0.</summary>
    public int CheckStatus()
    {
        if (unlocked) return 0;
        return CoinManager.CheckBuy(price) ? 1 : 0;
    }

    /// <summary>Marks the entry the rider is on now.</summary>
    public void MarkCurrent(bool current) => btnSelect.label = current ? "RIDING" : "RIDE";

    public void ClickUnlock()
    {
        if (unlocked || !CoinManager.CheckBuy(price)) return;
        PlayerPrefs.SetInt(PrefKeys.Unlocked(keyName), 1);
        CoinManager.Spend(price);
        unlocked = true;
        GUIManager.Instance?.UpdateTextCoin();
        btnUnlock.gameObject.SetActive(false);
        ShowSelect();
        Services.SoundScript.Instance?.PlayCoin();
        Engine.Logging.Debug.Log("Unlock_" + keyName.Replace(" ", "", StringComparison.Ordinal));
        Online.FirebaseInit.instance?.UnlockVehicle(keyName.Replace(" ", "", StringComparison.Ordinal));
    }

    public void SelectVehicle()
    {
        if (!unlocked) return;
        if (notVehicle)
        {
            PlayerControlManager.Instance.isVehicles = false;
            PlayerControlManager.Instance.click_Reset(false);
        }
        else
        {
            VehiclesManager.Instance?.ChangeVehicle(keyName);
        }
        GUIManager.Instance?.HideSelectVehicle();
    }
}
