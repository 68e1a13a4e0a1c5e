using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The announcement of a newer version: its title and text, and Later / Skip version / Update.</summary>
public static class UpdatePanel
{
    /// <param name="Content">The body text, one line a text (the text has no wrapping of its own).</param>
    public sealed record Parts(GameObject Root, UiText Title, UiText[] Content, UiButton Later, UiButton SkipVersion, UiButton Update);

    public const int LineChars = 44;

    /// <summary>Above every panel the player opens (the daily gift comes up on its own at launch) and
    /// the campaign's gift, which the backend may raise at the same time.</summary>
    public const int Order = 110;

    public static Parts Build(Scene scene, GameObject canvas)
    {
        // The shade catches every click meant for the screen behind while the panel is up.
        var shade = scene.CreateObject("PanelUpdate", canvas);
        shade.AddComponent(Place(new UiButton { label = "", color = new Color32(0, 0, 0, 140), cornerRadius = 0f, sortingOrder = Order },
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000)));
        var panel = Panel(scene, "imgUpdate", shade, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 360), order: Order + 1);
        var title = Text(scene, "txtUpdateTitle", panel.gameObject, "", 40f, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(600, 56));
        title.color = Yellow;
        title.sortingOrder = Order + 2;
        var content = new UiText[3];
        for (int i = 0; i < content.Length; i++)
        {
            content[i] = Text(scene, "txtUpdateContent" + (i == 0 ? "" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), panel.gameObject, "", 26f, new Vector2(0.5f, 0f), new Vector2(0, 130 + 38 * i), new Vector2(600, 36));
            content[i].sortingOrder = Order + 2;
            content[i].shadow = false;
        }
        var later = Button(scene, "btnLater", panel.gameObject, "LATER", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-205, -30), new Vector2(180, 64));
        var skip = Button(scene, "btnSkipVs", panel.gameObject, "SKIP VERSION", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(210, 64));
        var update = Button(scene, "btnUpdate", panel.gameObject, "UPDATE", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(205, -30), new Vector2(180, 64));
        later.color = skip.color = new Color32(235, 235, 240);
        later.fontSize = skip.fontSize = update.fontSize = 26f;
        later.sortingOrder = skip.sortingOrder = update.sortingOrder = Order + 3;
        shade.SetActive(false);
        return new Parts(shade, title, content, later, skip, update);
    }

    /// <summary>Breaks a text into at most <paramref name="count"/> lines of about <paramref name="width"/>
    /// characters at spaces; what does not fit ends the last line with "…".</summary>
    public static string[] Wrap(string text, int width, int count)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        if (lines.Count > count)
        {
            lines.RemoveRange(count, lines.Count - count);
            lines[^1] += "…";
        }
        while (lines.Count < count) lines.Add("");
        return [.. lines];
    }
}
