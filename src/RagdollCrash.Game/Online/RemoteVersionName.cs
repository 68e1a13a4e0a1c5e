using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

/// <summary>Only the release name of "version", which the skip button keeps.</summary>
public sealed record RemoteVersionName(string name);
