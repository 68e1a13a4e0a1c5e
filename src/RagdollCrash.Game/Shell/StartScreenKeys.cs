using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Screens;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// The start screen's keyboard, in one place so that a key acts on the topmost open panel only: Enter
/// (or Space) takes what the panel offers, Esc goes back; on the map list the arrows pick a map; Tab on the bare menu opens the controls. Esc on
/// the bare menu asks whether to quit: Y or Enter on YES quits, N, Esc or Enter on NO stays. The arrows
/// (the d-pad) light the bare menu's buttons and the LEVELS cards' in turn, and Enter (A) presses the lit
/// one; before any arrow, Enter on the bare menu is PLAY.
/// </summary>
public sealed class StartScreenKeys : Component
{
    public StartManager start = null!;
    public DailyManager? daily;
    public MapListControls? mapList;
    /// <summary>The draw panel's close button.</summary>
    public GameObject? drawClose;
    public HistoryView? history;
    /// <summary>The bare menu's buttons, in the order the arrows step through them.</summary>
    public MenuFocus? menu;
    /// <summary>Whether the menu is bare: no panel over it takes the keys.</summary>
    public Func<bool> bare = static () => true;

    protected override void Update()
    {
        var input = Scene.Input;
        bool enter = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        bool back = input.GetKeyDown(Key.Escape);
        bool left = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A);
        bool right = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D);
        bool tab = input.GetKeyDown(Key.Tab);
        bool yes = input.GetKeyDown(Key.Y), no = input.GetKeyDown(Key.N);
        bool up = input.GetKeyDown(Key.Up), down = input.GetKeyDown(Key.Down);
        if (!enter && !back && !left && !right && !tab && !yes && !no && !up && !down) return;
        // The sponsor screen takes the whole screen and has its own button.
        if (Scene.Find(Services.SponsorVideo.ScreenName) is { activeInHierarchy: true }) return;

        if (SelectMapManager.Instance is { Loading: true }) return;
        if (history is { IsOpen: true })
        {
            if (back || enter) history.Close();
            return;
        }
        if (daily is not null && daily.winDaily.activeInHierarchy)
        {
            if (enter && daily.btnGetCoin.Length > 0)
            {
                var today = daily.btnGetCoin[Math.Clamp(daily.DayCount - 1, 0, daily.btnGetCoin.Length - 1)];
                if (!today.Taken) today.onClickBtn();
                else daily.clickBackDaily();
            }
            else if (back) daily.clickBackDaily();
            return;
        }
        if (start.panelGift is { activeInHierarchy: true })
        {
            // Esc takes the gift too: closing the panel must not throw the coins away.
            if (enter || back) start.GetGift();
            return;
        }
        if (start.panelWatchVideo is { } draw && draw.gameObject.activeInHierarchy)
        {
            if ((enter || back) && drawClose is { activeInHierarchy: true }) start.hidePanelWatchVideo();
            return;
        }
        if (start.panelExit.activeInHierarchy)
        {
            // YES stands left of NO.
            if (left) start.FocusExit(true);
            if (right) start.FocusExit(false);
            if (tab) start.FocusExit(!start.ExitFocusOnYes);
            if (yes) start.exitYes();
            else if (no || back) start.exitNo();
            else if (enter) start.AnswerExit();
            return;
        }
        if (Screens.LevelsPanel.Showing(Scene) is { } levels)
        {
            if (back) levels.Close();
            else if (left || right) levels.Page(left ? -1 : 1);
            else if (up || down) levels.focus?.Move(up ? -1 : 1);
            else if (enter) levels.focus?.Press();
            return;
        }
        if (start.panelMap.activeInHierarchy)
        {
            if (back) start.clickbackMap();
            else if (mapList is not null)
            {
                if (left) mapList.Select(mapList.Selected - 1, follow: true);
                if (right) mapList.Select(mapList.Selected + 1, follow: true);
                if (enter) mapList.Activate();
            }
            return;
        }
        if (menu is not null && bare())
        {
            if (up || left || down || right)
            {
                menu.Move(up || left ? -1 : 1);
                return;
            }
            // Taken, so that a screen the press opens does not see it as its own.
            if (enter && menu.Lit is not null && input.TakeKeyDown(Key.Enter) | input.TakeKeyDown(Key.Space) && menu.Press()) return;
        }
        // The reduced screen has no map list: Enter goes straight to its one map.
        if (enter && MapFakeScript.Instance?.panelFake is { activeInHierarchy: true }) SelectMapManager.Instance?.Buttons.FirstOrDefault()?.clickChooseMap();
        else if (enter) start.clickPlay();
        else if (tab) ControlsScreen.Open(Scene);
        else if (back) start.clickExit();
    }
}
