using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Settings;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// The settings panel over the menu or the pause panel, by mouse or by the game's keys: Up and Down
/// move between the tabs, the rows and BACK; Left and Right change the tab or the row's value; Enter
/// steps the value on (or opens the tab's scene, or goes BACK); Esc closes. S opens it wherever
/// <see cref="canOpen"/> says it may. The settings are written when it closes.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>One row's parts: the whole line (a click steps it on), its name, its arrows and its value.</summary>
    public sealed record Slot(UiButton Line, UiText Label, UiButton Prev, UiText Value, UiButton Next);

    public GameObject root = null!;
    public UiButton[] tabs = [];
    public Slot[] slots = [];
    public UiButton back = null!;
    public UiImage focus = null!;
    /// <summary>Whether S may open the panel now (nothing else holds the screen).</summary>
    public Func<bool> canOpen = static () => false;

    IReadOnlyList<SettingsPage> pages = [];
    SettingsState? state;
    int page;
    // -1 is the tab strip, 0 .. rows - 1 the rows, rows the BACK button.
    int selected = -1;

    public bool IsOpen => root.activeSelf;
    public int Page => page;
    public int Selected => selected;
    public IReadOnlyList<SettingsPage> Pages => pages;

    public event Action? Closed;

    protected override void Awake()
    {
        state = Scene.Host.GetService<SettingsState>();
        // In a run the controls, a scene of their own, would end it: they are offered from the menu.
        if (state is not null) pages = SettingsPages.For(Scene.Host, state, controls: Scene.Name != GameScenes.Game);
        for (int i = 0; i < tabs.Length; i++)
        {
            int at = i;
            tabs[i].onClick += () => ShowPage(at, fromClick: true);
        }
        for (int i = 0; i < slots.Length; i++)
        {
            int at = i;
            slots[i].Prev.onClick += () => Step(at, -1);
            slots[i].Next.onClick += () => Step(at, +1);
            slots[i].Line.onClick += () => Step(at, +1);
        }
        back.onClick += Close;
    }

    public void Open()
    {
        if (state is null || IsOpen) return;
        root.SetActive(true);
        selected = -1;
        ShowPage(0, fromClick: false);
    }

    public void Close()
    {
        if (!IsOpen) return;
        root.SetActive(false);
        state?.Save();
        Closed?.Invoke();
    }

    int Rows => page < pages.Count ? pages[page].Rows.Count : 0;

    void ShowPage(int index, bool fromClick)
    {
        if (index < 0 || index >= pages.Count) return;
        page = index;
        if (fromClick) selected = -1;
        if (pages[index].OpensScene is { } scene)
        {
            // The tab is a way into its own screen, taken at once by a click and by Enter.
            if (fromClick) OpenScene(scene);
        }
        Refresh();
    }

    void OpenScene(string scene)
    {
        state?.Save();
        // The controls come back to the scene they were opened from.
        if (scene == Screens.ControlsScreen.SceneName) Screens.ControlsScreen.Open(Scene);
        else Scene.Host.LoadScene(scene);
    }

    void Step(int row, int direction)
    {
        if (row < 0 || row >= Rows) return;
        selected = row;
        pages[page].Rows[row].Step(direction);
        Refresh();
    }

    protected override void Update()
    {
        var input = Scene.Input;
        if (!IsOpen)
        {
            if (canOpen() && input.TakeKeyDown(Key.S)) Open();
            return;
        }
        // Every key the panel reads is used up here, so that nothing behind it acts on the same press.
        bool up = input.TakeKeyDown(Key.Up), down = input.TakeKeyDown(Key.Down);
        bool left = input.TakeKeyDown(Key.Left) | input.TakeKeyDown(Key.A);
        bool right = input.TakeKeyDown(Key.Right) | input.TakeKeyDown(Key.D);
        bool enter = input.TakeKeyDown(Key.Enter) | input.TakeKeyDown(Key.Space);
        bool tab = input.TakeKeyDown(Key.Tab);
        bool esc = input.TakeKeyDown(Key.Escape);
        input.TakeKeyDown(Key.S);
        if (esc)
        {
            Close();
            return;
        }
        if (up) selected = Math.Max(-1, selected - 1);
        if (down) selected = Math.Min(Rows, selected + 1);
        if (tab) ShowPage((page + 1) % Math.Max(1, pages.Count), fromClick: false);
        if (selected == -1)
        {
            if (left) ShowPage((page - 1 + pages.Count) % pages.Count, fromClick: false);
            if (right) ShowPage((page + 1) % pages.Count, fromClick: false);
            if (enter && pages[page].OpensScene is { } scene) OpenScene(scene);
        }
        else if (selected < Rows)
        {
            if (left) Step(selected, -1);
            if (right || enter) Step(selected, +1);
        }
        else if (enter)
        {
            Close();
            return;
        }
        Refresh();
    }

    /// <summary>Shows the page's rows and values (they change from outside too: M and N, the window).</summary>
    void Refresh()
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            bool shown = i < pages.Count;
            tabs[i].gameObject.SetActive(shown);
            if (!shown) continue;
            tabs[i].label = pages[i].Title;
            // The tabs shown stand centred over the rows.
            float pitch = tabs[i].size.X + 12f;
            tabs[i].anchoredPosition = new System.Numerics.Vector2((i - (pages.Count - 1) / 2f) * pitch, tabs[i].anchoredPosition.Y);
            tabs[i].color = i == page ? Ui.Yellow : new Engine.Rendering.Color32(235, 235, 240);
        }
        var rows = page < pages.Count ? pages[page].Rows : [];
        for (int i = 0; i < slots.Length; i++)
        {
            bool shown = i < rows.Count;
            slots[i].Line.gameObject.SetActive(shown);
            if (!shown) continue;
            if (slots[i].Label.text != rows[i].Label) slots[i].Label.text = rows[i].Label;
            var value = rows[i].Show();
            if (slots[i].Value.text != value) slots[i].Value.text = value;
        }
        UiElement target = selected < 0 ? tabs[Math.Min(page, tabs.Length - 1)] : selected < rows.Count ? slots[selected].Line : back;
        // Round the target's centre, whatever its pivot.
        var centre = new System.Numerics.Vector2(0.5f, 0.5f);
        focus.anchor = target.anchor;
        focus.pivot = centre;
        focus.anchoredPosition = target.anchoredPosition + (centre - target.pivot) * target.size;
        focus.size = target.size + new System.Numerics.Vector2(12, 12);
    }

    /// <summary>The value the row of that name shows on the open page, for the panel's own readers.</summary>
    public string? ValueOf(string label) =>
        page < pages.Count ? pages[page].Rows.FirstOrDefault(r => r.Label == label)?.Show() : null;
}
