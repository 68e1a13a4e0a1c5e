using System.Globalization;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>The map list of the start screen: one button per map in map-number order, and the start
/// screen's coin text.</summary>
[SceneSingleton]
public sealed class SelectMapManager : Component
{
    public static SelectMapManager? Instance => SceneRegistry.Get<SelectMapManager>();

    /// <summary>Parent of the map buttons; child i is the button of map number i.</summary>
    public GameObject btnMaps = null!;
    ButtonChooseMap[] btnsChooseMap = [];
    public UiText txtCoin = null!;
    public TemplatePicture?[] imgMaps = [];
    public string[] nameMaps = [];
    public int[] prices = [];
    int count;

    public IReadOnlyList<ButtonChooseMap> Buttons => btnsChooseMap;

    /// <summary>A map was chosen and the game scene is about to load: nothing else may be chosen.</summary>
    public bool Loading { get; internal set; }

    protected override void Awake()
    {
        var buttons = new List<ButtonChooseMap>();
        foreach (var child in btnMaps.Children)
            if (child.GetComponent<ButtonChooseMap>() is { } b) buttons.Add(b);
        count = Math.Min(buttons.Count, Math.Min(nameMaps.Length, prices.Length));
        btnsChooseMap = new ButtonChooseMap[count];
        for (int i = 0; i < count; i++)
        {
            var b = buttons[i];
            btnsChooseMap[i] = b;
            b.SetImageMap(i < imgMaps.Length ? imgMaps[i] : null);
            b.key = nameMaps[i];
            b.price = prices[i];
            b.indexMap = i;
            b._Start();
        }
    }

    protected override void Start() => SetTextCoin();

    public void SetTextCoin() => txtCoin.text = CoinManager.coin.ToString(CultureInfo.InvariantCulture);
}
