/*
 * Appends an entry to Hits for each collision-enter callback, in order of arrival, so a test can
 * attach it and poll the list between frames.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>Remembers the contacts its object reports: what it met, and how fast.</summary>
sealed class ContactProbe : Component
{
    public readonly List<(GameObject Other, float Speed)> Hits = new();

    /// <summary>
    /// Takes the first hit by that name; without one, the default tuple's null Other yields null,
    /// not 0.
    /// </summary>
    public float? SpeedOf(string name) => Hits.FirstOrDefault(h => h.Other.name == name) is { Other: not null } h ? h.Speed : null;

    protected internal override void OnCollisionEnter2D(Collision2D collision) =>
        Hits.Add((collision.gameObject, collision.relativeVelocity.Length()));
}
