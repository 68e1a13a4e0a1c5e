/*
 * Declares the edit subcommand and passes its parsed values to App.PlayWindow, which is told to
 * start in the editor scene. The validators run as part of parsing, so a bad size, screenshot path
 * or level path is reported and the action is not run. A data folder or server given on the
 * command line wins over the user config.
 */
using System.CommandLine;
using RagdollCrash.Game;

namespace RagdollCrash.Desktop;

/// <summary><c>edit [FILE]</c>: opens the level editor in the window, on the level file when one is
/// given (a file that does not exist yet is a new level saved there).</summary>
internal static class EditCommand
{
    public static Command Build(TextWriter stdout, TextWriter stderr, Diagnostics.StartupTimes? startup, Cli.UserConfig config)
    {
        var file = new Argument<FileInfo?>("FILE") { Description = "A level file to open (default: a new level, saved in the data folder's levels folder)", Arity = ArgumentArity.ZeroOrOne };
        var dataDir = App.DataDirOption();
        var verbose = App.VerboseOption();
        // Where PUBLISH sends the level.
        var server = App.ServerOption();
        var size = new Option<string>("--size") { Description = "Window size in pixels, WIDTHxHEIGHT", DefaultValueFactory = _ => "1280x720", HelpName = "WxH" };
        size.Validators.Add(r =>
        {
            if (App.ParseSize(r.GetValueOrDefault<string>()) is null) r.AddError("--size needs WIDTHxHEIGHT, each between 320 and 7680, like 1280x720.");
        });
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save the frame after --frames frames as a PNG to this file and quit", HelpName = "FILE" };
        screenshot.Validators.Add(r => App.RefuseNonFile(r, "--screenshot"));
        var frames = new Option<int>("--frames") { Description = "Frames before the screenshot", DefaultValueFactory = _ => 30, HelpName = "N" };
        frames.CustomParser = r => App.ParseWhole(r, "--frames", 1);
        file.Validators.Add(r =>
        {
            // The path as typed, so that the error can quote it unchanged. Without FILE there are
            // no tokens and nothing to check, which leaves the new-level case open.
            var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;
            if (token is null) return;
            if (RagdollCrash.Engine.Input.FileKind.NotRegular(Path.GetFullPath(token)) is { } kind) r.AddError($"{token} is {kind}, not a level file.");
        });
        var command = new Command("edit", "Open the level editor, on FILE when given") { file, dataDir, verbose, server, size, screenshot, frames };
        // Verbose is on when either the option or the config asks for it, so the command line
        // cannot turn off what the config turned on. The 1280 by 720 fallback only satisfies the
        // nullable result: a size that ParseSize cannot read was already refused by the validator.
        command.SetAction(p => App.PlayWindow(
            p.GetValue(dataDir) ?? config.DataDir, p.GetValue(verbose) || config.Verbose, null, 0, p.GetValue(screenshot)?.FullName, p.GetValue(frames), null, 0, GameScenes.Editor,
            App.ParseSize(p.GetValue(size)) ?? (1280, 720), null, stdout, stderr, server: p.GetValue(server) ?? config.Server, startup: startup, editFile: p.GetValue(file)?.FullName));
        return command;
    }
}
