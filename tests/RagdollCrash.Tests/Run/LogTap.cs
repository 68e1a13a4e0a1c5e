/*
 * Subscribes through the base constructor and appends each line of the chosen log to a list until
 * disposal, so a test can search it afterwards.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Run;

/// <summary>Collects the lines of one log while it lives.</summary>
sealed class LogTap(GameLog? log = null) : LogListener(log)
{
    /// <summary>
    /// Field initializers run before the base constructor subscribes, so the list already exists
    /// when the first line arrives.
    /// </summary>
    public readonly List<string> Lines = new();

    public static LogTap ForNewGame() => new(new GameLog());

    protected override void OnLine(LogLevel level, string text) => Lines.Add(text);
}
