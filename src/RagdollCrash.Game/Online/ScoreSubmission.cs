using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

/// <summary>The score the game sends to a board.</summary>
public sealed record ScoreSubmission(string playerId, long score);
