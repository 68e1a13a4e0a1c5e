using System.Text.Json;
using System.Text.Json.Serialization;
using RagdollCrash.Engine.Data;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Services;

namespace RagdollCrash.Game.Services;

/// <summary>The "online" section as the file has it.</summary>
internal sealed record OnlineFile(string server, string probe, string config, string settings, string country, string players,
    string leaderboards, string events, string leaderboard, string storePage, string appInvite, int top, int eventBatch);
