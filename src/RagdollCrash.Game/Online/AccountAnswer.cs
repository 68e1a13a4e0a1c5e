using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

/// <summary>The answer of <c>POST /players</c>.</summary>
public sealed record AccountAnswer(string id, string token);
