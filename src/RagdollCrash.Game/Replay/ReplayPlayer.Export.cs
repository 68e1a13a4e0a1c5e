using RagdollCrash.Engine.Logging;

namespace RagdollCrash.Game.Replay;

/// <summary>The replay's EXPORT (G): a GIF of the crash at the replay's speed and a PNG of the frame on
/// screen, into the data folder's clips folder; the line under the button says how it goes.</summary>
public sealed partial class ReplayPlayer
{
    string? exportNote;
    string? noteShown, whereShown;

    IClipExporter? Exporter => Scene.Host.GetService<IClipExporter>();

    /// <summary>The export's line on screen: progress, where the files went or why they did not; null when none.</summary>
    public string? ExportNote => Exporter?.Note ?? exportNote;

    /// <summary>Starts a clip of the default span (a second before the first hit to the rest) at the speed shown.</summary>
    public void Export()
    {
        if (Track is null) return;
        if (Exporter is not { } exporter)
        {
            exportNote = "EXPORT NEEDS THE GAME'S WINDOW";
            Debug.LogWarning("clip: no window to draw the clip with");
            UpdateUi();
            return;
        }
        if (exporter.Busy) return;
        exporter.Start(Track, ClipSpan.Default(Track), Speed);
        UpdateUi();
    }

    void StepExport()
    {
        if (Track is null || Exporter is not { Busy: true } exporter) return;
        exporter.Step();
        // The drawing moved the replay's scene to the clip's frames: back to the one on screen.
        Track.Show(Position);
    }

    void CancelExport() => Exporter?.Cancel();

    void ShowExport(bool controls)
    {
        var button = ui.Export;
        if (button is null) return;
        button.gameObject.SetActive(controls && Track is not null);
        var exporter = Exporter;
        string? note = exporter?.Note ?? exportNote;
        string? where = exporter?.Where;
        button.interactable = exporter is not { Busy: true };
        ui.ExportBack!.gameObject.SetActive(controls && note is not null);
        if (note != noteShown)
        {
            noteShown = note;
            ui.ExportNote!.text = note ?? "";
            ui.ExportNote.color = exporter is { Failed: true } ? new Engine.Rendering.Color32(255, 150, 130) : new Engine.Rendering.Color32(230, 232, 240);
        }
        if (where != whereShown)
        {
            whereShown = where;
            ui.ExportWhere!.text = where ?? "";
            // One line without the folder, two with it.
            ui.ExportBack!.size = new System.Numerics.Vector2(ui.ExportBack.size.X, where is null ? 40f : 66f);
        }
    }
}
