/*
 * Carries one identifier set from the settings JSON, which GameSettings.ReadAds copies into
 * AdIdentifiers.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using RagdollCrash.Engine.Data;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Services;

namespace RagdollCrash.Game.Services;

internal sealed record AdIdsFile(string appId, string rewardedVideoUnit);
