using System.Globalization;
using System.Text.RegularExpressions;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Online;

/// <summary>The result panel's line (under a LEADERBOARD label) about the run just ended on its way to the leaderboard: sending,
/// pending while the backend plays it again, then its verified rank or why it was refused. Empty for a
/// run that is no map's new best, or with no backend.</summary>
public sealed partial class RunReportLine : Component
{
    public UiText label = null!, line = null!;
    (RunReports.Report?, RunReports.State?, string?) shown;

    // The text is made again only when the run's state changes.
    protected override void Update()
    {
        var report = RecordingManager.Instance?.Report;
        var now = (report, report?.State, report?.Reason);
        if (now == shown) return;
        shown = now;
        label.text = report is null ? "" : "LEADERBOARD";
        line.text = report is null ? "" : Describe(report);
        line.color = report?.State switch
        {
            RunReports.State.Verified => new Engine.Rendering.Color32(120, 220, 120),
            RunReports.State.Refused or RunReports.State.NotTaken => new Engine.Rendering.Color32(255, 140, 120),
            _ => new Engine.Rendering.Color32(200, 206, 220),
        };
    }

    public static string Describe(RunReports.Report report) => report.State switch
    {
        RunReports.State.Waiting when !PlayerAccount.IsRegistered => "SAVED: SENT WHEN YOU SIGN IN",
        RunReports.State.Waiting => "NOT SENT YET: TRIED AGAIN SOON",
        RunReports.State.Sending => "SENDING THE RUN…",
        RunReports.State.Pending => "PENDING: BEING CHECKED",
        RunReports.State.Verified => "VERIFIED: RANK " + (report.Rank ?? 0).ToString("N0", CultureInfo.InvariantCulture) + " ON THIS MAP",
        RunReports.State.Refused => "REFUSED: " + Reason(report.Reason),
        _ => "NOT TAKEN: " + Reason(report.Reason),
    };

    /// <summary>The backend's reason without the fields it names first ("recording: line 1: rules: made
    /// with rules 0; ..." reads "MADE WITH RULES 0; ...").</summary>
    public static string Reason(string? reason)
    {
        if (string.IsNullOrWhiteSpace(reason)) return "NO REASON GIVEN";
        string plain = Fields().Replace(reason, "");
        return (plain.Length > 0 ? plain : reason).ToUpperInvariant();
    }

    [GeneratedRegex("^(?:(?:[a-z]+|line [0-9]+|frame [0-9]+): )+", RegexOptions.CultureInvariant)]
    private static partial Regex Fields();
}
