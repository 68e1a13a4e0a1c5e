/*
 * Runs the level browser: a tab and a page choose which levels fill the row of cards, and buttons
 * act on a card by its slot. Load clears the slots and refills them from the local library or the
 * backend; Put stores a slot and Refresh redraws every card from Slots. Backend calls go through
 * Await, which queues the task with a callback, and Update runs the callbacks of finished tasks. A
 * generation number, raised by each Load, lets late answers for a page no longer shown be dropped.
 * Open freezes the game clock, and both Close and starting a level unfreeze it.
 */
using System.Globalization;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;

namespace RagdollCrash.Game.Screens;

/// <summary>
/// What the LEVELS panel does: asks the backend for a page of a tab, fetches each level to draw its
/// picture, downloads, plays, rates and publishes. The backend's answers arrive on workers; they are
/// taken up here, a frame at a time, on the game's thread. Without a backend only MY LEVELS is there.
/// </summary>
public sealed class LevelsPanel : Component
{
    public UiButton[] tabs = [];
    /// <summary>
    /// Has to be set before Awake, which sizes Slots from it. Its length is also the page size used
    /// for paging and for requests to the backend.
    /// </summary>
    public LevelCard[] cards = [];
    /// <summary>The keys' lit button (the start screen's keys move it).</summary>
    public MenuFocus? focus;
    public UiText? status;
    public UiButton? prev, next;
    /// <summary>From one card's centre to the next: the cards shown are centred as a row.</summary>
    public float pitch;

    /// <summary>The tab shown (see <see cref="LevelsScreen.Tabs"/>) and its page.</summary>
    public int Tab { get; private set; }
    /// <summary>
    /// Counted from zero; the status line shows it plus one.
    /// </summary>
    public int PageIndex { get; private set; }
    /// <summary>What each card shows; null for an empty card.</summary>
    public Shown?[] Slots { get; private set; } = [];
    public string Status => status?.text ?? "";
    /// <summary>Answers still awaited.</summary>
    public int Waiting => pending.Count;

    /// <summary>A card's level: listed by the backend (with its entry) or kept in the data folder (with its file).</summary>
    public sealed record Shown(string Hash, string Name, UserLevel? Level, LevelEntry? Entry, string? File);

    /// <summary>
    /// Touched only by Await and Update, so it needs no lock: workers complete the tasks but do not
    /// change the list.
    /// </summary>
    readonly List<(Task Task, Action Then)> pending = new();
    /// <summary>
    /// Created on first use, kept when the panel closes, and disposed of with the component.
    /// </summary>
    LevelShare? share;
    /// <summary>
    /// The number of levels in the whole tab, not on the page; paging and the arrows are worked out
    /// from it.
    /// </summary>
    long total;
    /// <summary>
    /// Pressing next twice makes two loads, say 5 and 6; the list asked for under 5 then finds
    /// generation at 6 and is ignored.
    /// </summary>
    int generation;

    /// <summary>
    /// The online state is checked on every read, so this turns null when the game goes offline
    /// even if a client was made earlier. Callers take it into a local once and use that.
    /// </summary>
    LevelShare? Share
    {
        get
        {
            if (!OnlineServices.Of(Scene).IsOnline) return null;
            return share ??= LevelShare.ForGame(Scene);
        }
    }

    /// <summary>
    /// Null when the game has no data folder; a new library object is made at each read.
    /// </summary>
    LevelLibrary? Library => Scene.Host.GetService<GameOptions>()?.DataDir is { } dir ? new LevelLibrary(dir) : null;

    protected override void Awake() => Slots = new Shown?[cards.Length];

    // Opened at once with the command line's --scene levels.
    protected override void Start()
    {
        if (Scene.Host.GetService<GameOptions>()?.OpenLevels == true) Open();
    }

    /// <summary>The scene's LEVELS panel while it is open; null otherwise.</summary>
    public static LevelsPanel? Showing(Scene scene) =>
        scene.Find("panelLevels") is { activeInHierarchy: true } panel ? panel.GetComponent<LevelsPanel>() : null;

    public void Open()
    {
        gameObject.SetActive(true);
        focus?.Reset();
        GameFreeze.Freeze(Clock);
        // The last tab is the local one and the only one that works without a backend, so it is
        // the choice when Share is null.
        ShowTab(Share is null ? LevelsScreen.Tabs.Length - 1 : 0);
    }

    public void Close()
    {
        gameObject.SetActive(false);
        GameFreeze.Unfreeze(Clock);
    }

    protected override void OnDestroy() => share?.Dispose();

    public void ShowTab(int tab)
    {
        Tab = tab;
        PageIndex = 0;
        Load();
    }

    public void Page(int step)
    {
        // The last page from zero: with 4 cards, 9 levels give 8 / 4 = 2 and 8 levels give 7 / 4 =
        // 1. Max keeps an empty tab on page 0. A step that changes nothing after the clamp returns
        // without loading again.
        int last = Math.Max(0, (int)((total - 1) / cards.Length));
        int page = Math.Clamp(PageIndex + step, 0, last);
        if (page == PageIndex) return;
        PageIndex = page;
        Load();
    }

    void Load()
    {
        // Raised before anything else, so that answers still under way for the previous page count
        // as old from here on.
        generation++;
        for (int i = 0; i < tabs.Length; i++) tabs[i].color = i == Tab ? Ui.Yellow : Light;
        Array.Clear(Slots);
        Refresh();
        // A tab without an order is the local one, read at once from the data folder without any
        // task.
        string? order = LevelsScreen.Tabs[Tab].Order;
        if (order is null)
        {
            // Set to zero first because All is not called when there is no library, and the
            // message below reads the count in either case.
            int unreadable = 0;
            var kept = Library?.All(out unreadable) ?? [];
            total = kept.Count;
            int slot = 0;
            foreach (var (path, level) in kept.Skip(PageIndex * cards.Length).Take(cards.Length))
                Put(slot++, new Shown(level.Hash, level.Map.name, level, null, path));
            string refused = unreadable == 0 ? "" : $" - {unreadable} FILE{(unreadable == 1 ? "" : "S")} COULD NOT BE READ (SEE THE LOG)";
            Say((total == 0 ? "NO LEVELS KEPT YET: DOWNLOAD ONE, OR PUT A LEVEL FILE IN THE DATA FOLDER'S levels/"
                : $"{total} LEVEL{(total == 1 ? "" : "S")} ON THIS COMPUTER - THEY PLAY OFFLINE") + refused);
            return;
        }
        if (Share is not { } s)
        {
            Say("OFFLINE: THE SHARED LEVELS NEED THE GAME'S BACKEND");
            return;
        }
        Say("LOADING...");
        // A copy for the callbacks to compare with the field, which may have moved on by the time
        // they run.
        int asked = generation;
        Await(s.ListAsync(order, PageIndex * cards.Length, cards.Length), list =>
        {
            if (asked != generation) return;
            if (list.Value is not { } page)
            {
                Say("THE LEVELS COULD NOT BE LOADED: " + list.Error);
                Debug.LogWarning($"levels: the list did not load ({list.Error})");
                return;
            }
            total = page.total;
            // Rounds the page count up: 9 levels on 4 cards give (9 + 3) / 4 = 3 pages.
            Say(total == 0 ? "NO LEVELS SHARED YET" : $"PAGE {PageIndex + 1} OF {(total + cards.Length - 1) / cards.Length} - RATE A LEVEL 1 TO 5 WITH THE NUMBERS ON ITS CARD");
            for (int i = 0; i < page.levels.Count && i < cards.Length; i++)
            {
                var entry = page.levels[i];
                // The callback needs its own copy, as a for loop's variable is shared by all the
                // closures made in it and would have moved on.
                int slot = i;
                // The card appears at once with its name and figures; Level stays null, and the
                // picture empty, until the fetch below succeeds.
                Put(slot, new Shown(entry.hash, entry.name, null, entry, null));
                // The picture is drawn from the level itself.
                Await(s.FetchAsync(entry.hash), got =>
                {
                    // Checks the hash as well as the generation, so a picture cannot land on a
                    // card that shows another level. The with expression starts from the slot's
                    // present content and so keeps an entry changed meanwhile, for example by a
                    // rating.
                    if (asked != generation || Slots[slot]?.Hash != entry.hash) return;
                    if (got.Value is { } level) Put(slot, Slots[slot]! with { Level = level });
                    else Debug.LogWarning($"levels: {got.Error}");
                });
            }
        });
    }

    void Put(int slot, Shown shown)
    {
        // A slot outside the row is ignored without a message.
        if (slot < 0 || slot >= Slots.Length) return;
        Slots[slot] = shown;
        Refresh();
    }

    void Refresh()
    {
        // Counts the filled slots to centre them, which relies on their being filled from the left
        // without gaps. With a pitch of 200, three cards stand at -200, 0 and 200, and two at -100
        // and 100; the float division gives the halves.
        int count = Slots.Count(s => s is not null);
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            var shown = Slots[i];
            if (card.Root.GetComponent<UiImage>() is { } plate) plate.anchoredPosition = new System.Numerics.Vector2((i - (count - 1) / 2f) * pitch, plate.anchoredPosition.Y);
            card.Root.SetActive(shown is not null);
            if (shown is null) continue;
            card.Name.text = Fit(shown.Name);
            card.Picture.picture = shown.Level is { } level ? MapListScreen.Picture(Scene.Host, level.Map) : null;
            if (shown.Entry is { } e)
            {
                // Shows at most the first eight characters of the author; Min keeps a shorter one
                // from failing the slice.
                card.Author.text = "BY PLAYER " + e.author[..Math.Min(8, e.author.Length)].ToUpperInvariant();
                card.Figures.text = string.Create(CultureInfo.InvariantCulture, $"{e.players} {(e.players == 1 ? "PLAYER" : "PLAYERS")} - RATED {(e.ratings == 0 ? "-" : e.rating.ToString("0.0", CultureInfo.InvariantCulture))} ({e.ratings})");
                card.Action.label = "DOWNLOAD";
            }
            else
            {
                // The name of the folder holding the file decides: a file directly inside a folder
                // called downloaded was fetched, any other counts as the player's own.
                bool downloaded = shown.File is { } f && Path.GetFileName(Path.GetDirectoryName(f)) == "downloaded";
                card.Author.text = downloaded ? "DOWNLOADED" : "YOUR OWN FILE";
                card.Figures.text = Path.GetFileName(shown.File ?? "");
                card.Action.label = "PUBLISH";
            }
            // A kept level can only be published online, so offline its second button goes away; a
            // listed level keeps its DOWNLOAD button.
            bool action = shown.Entry is not null || Share is not null;
            card.Action.gameObject.SetActive(action);
            // PLAY alone stands in the middle of its card.
            card.Play.anchoredPosition = new System.Numerics.Vector2(action ? -64 : 0, card.Play.anchoredPosition.Y);
            foreach (var star in card.Stars) star.gameObject.SetActive(shown.Entry is not null);
            card.Best.gameObject.SetActive(shown.Entry is not null);
        }
        prev?.gameObject.SetActive(PageIndex > 0);
        // With 4 cards, page 0 offers a next page from the fifth level on: 4 < 5 holds, 4 < 4 does
        // not.
        next?.gameObject.SetActive((PageIndex + 1) * cards.Length < total);
    }

    /// <summary>
    /// Names of up to 18 characters stay whole; a longer one becomes its first 17 and a full stop,
    /// again 18.
    /// </summary>
    static string Fit(string name) => name.Length <= 18 ? name : name[..17] + ".";

    /// <summary>PLAY: the level is kept first (a listed one is downloaded), then the game scene plays it.</summary>
    public void Play(int slot)
    {
        if (Slots[slot] is not { } shown) return;
        // A kept level starts at once. A listed one goes through Download even when its picture is
        // already drawn, since fetching for the picture does not put it in the library.
        if (shown.File is not null && shown.Level is { } mine)
        {
            Start(mine);
            return;
        }
        Download(shown, Start);
    }

    /// <summary>The card's second button: DOWNLOAD a listed level, PUBLISH a kept one.</summary>
    public void Act(int slot)
    {
        if (Slots[slot] is not { } shown) return;
        if (shown.Entry is not null) Download(shown, level => Say($"DOWNLOADED {level.Map.name}: IT PLAYS OFFLINE FROM MY LEVELS"));
        else if (shown.Level is { } level) Publish(level);
    }

    /// <summary>
    /// Calls then only after a successful download, on the game's thread from Update. Failures are
    /// reported here, so callers handle success alone. There is no generation check: turning the
    /// page does not cancel it.
    /// </summary>
    void Download(Shown shown, Action<UserLevel> then)
    {
        if (Share is not { } s || Library is not { } library)
        {
            Say(Library is null ? "THIS GAME KEEPS NO DATA FOLDER: NOTHING CAN BE DOWNLOADED" : "OFFLINE: THE LEVEL CANNOT BE DOWNLOADED");
            return;
        }
        Say("DOWNLOADING " + shown.Name + "...");
        Await(s.DownloadAsync(shown.Hash, library), got =>
        {
            if (got.Value is { } level) then(level);
            else
            {
                Say("NOT DOWNLOADED: " + got.Error);
                Debug.LogWarning($"levels: {got.Error}");
            }
        });
    }

    void Publish(UserLevel level)
    {
        if (Share is not { } s) return;
        Say("PUBLISHING " + level.Map.name + "...");
        // Publishing takes two steps, as the backend wants a token: the second task is queued from
        // the callback of the first.
        Await(s.TokenAsync(Scene.Host.Prefs), token =>
        {
            if (token.Value is not { } t)
            {
                Say("NOT PUBLISHED: " + token.Error);
                return;
            }
            Await(s.PublishAsync(level, t), done => Say(done.Ok ? $"PUBLISHED {level.Map.name}" : "NOT PUBLISHED: " + done.Error));
        });
    }

    /// <summary>BEST: the level's best verified run on the replay screen (the level is kept first, so
    /// that the replay plays on it).</summary>
    public void WatchBest(int slot)
    {
        if (Slots[slot] is not { Entry: not null } shown || Share is not { } s) return;
        Download(shown, level =>
        {
            Say("FETCHING THE BEST RUN ON " + level.Map.name + "...");
            Await(s.BestRunAsync(level.Hash), run =>
            {
                if (run.Value is not { } bytes)
                {
                    // A missing run without an error means that the level has none yet; with an
                    // error, the request failed.
                    Say(run.Error is null ? "NO VERIFIED RUN ON THIS LEVEL YET" : "THE BEST RUN COULD NOT BE FETCHED: " + run.Error);
                    return;
                }
                Engine.Input.InputRecording rec;
                try { rec = Engine.Input.InputRecording.Read($"best run on {level.Hash}", new MemoryStream(bytes, writable: false), new System.Text.UTF8Encoding(false)); }
                catch (Engine.Input.RecordingFormatException e)
                {
                    Say("THE BEST RUN COULD NOT BE READ");
                    Debug.LogWarning($"levels: {e.Message}");
                    return;
                }
                Say("");
                Replay.ReplayPlayer.Instance?.Open(rec, $"the best run on {level.Map.name}");
            });
        });
    }

    /// <summary>Rates the card's level 1 to 5; a second rating of the player's takes the place of the first.</summary>
    public void Rate(int slot, int stars)
    {
        if (Slots[slot] is not { Entry: not null } shown || Share is not { } s) return;
        Await(s.TokenAsync(Scene.Host.Prefs), token =>
        {
            if (token.Value is not { } t)
            {
                Say("NOT RATED: " + token.Error);
                return;
            }
            Await(s.RateAsync(shown.Hash, stars, t), done =>
            {
                if (!done.Ok)
                {
                    Say("NOT RATED: " + done.Error);
                    return;
                }
                Say($"YOU RATED {shown.Name} {stars} OF 5");
                // The new mean is put on the card only if the slot still shows the rated level, as
                // the player may have turned the page while waiting.
                if (Slots[slot]?.Hash == shown.Hash && Slots[slot]!.Entry is { } e && done.Value is double mean)
                    Put(slot, Slots[slot]! with { Entry = e with { rating = mean } });
            });
        });
    }

    void Start(UserLevel level)
    {
        // The level is set on the host before the scene loads, so that it is in place when the
        // game scene starts. The panel leaves the freeze here because this path does not go
        // through Close.
        PlayedLevel.Of(Scene.Host).Set(level, null);
        Debug.LogInformation($"levels: playing {level.Map.name} ({level.Hash})");
        gameObject.SetActive(false);
        GameFreeze.Unfreeze(Clock);
        Scene.Host.LoadScene(GameScenes.Game);
    }

    void Say(string text)
    {
        // Cuts at 110 characters, since error texts joined to a message can be of any length.
        if (status is not null) status.text = text.Length <= 110 ? text : text[..109] + ".";
    }

    /// <summary>
    /// Result is read inside the closure, which Update runs only once the task is complete, so it
    /// does not block. For a failed or cancelled task it throws the AggregateException that Update
    /// catches.
    /// </summary>
    void Await<T>(Task<T> task, Action<T> then) => pending.Add((task, () => then(task.Result)));

    protected override void Update()
    {
        // Count is read anew at each step, so a task queued by a callback is looked at in this
        // same pass.
        for (int i = 0; i < pending.Count; i++)
        {
            if (!pending[i].Task.IsCompleted) continue;
            var (_, then) = pending[i];
            // Removed before its callback runs, so a callback that throws is not run again next
            // frame. Stepping i back makes the loop visit the item that moved into this place:
            // after removing index 1, the old index 2 is looked at next.
            pending.RemoveAt(i--);
            try { then(); }
            catch (AggregateException e)
            {
                // The client answers every failure itself; anything else is a fault of ours, logged and let go.
                Say("SOMETHING WENT WRONG: SEE THE LOG");
                Debug.LogError($"levels: {e.InnerException ?? e}");
            }
        }
    }
}
