using System.Numerics;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Level;

/// <summary>
/// A wheel's smoke: while playing, for <see cref="duration"/> game seconds at a time, puffs drawn from
/// the scene's fixed pool of smoke puffs at its object's place. Nothing is made while it plays.
/// </summary>
public sealed class SmokeSteam : Component
{
    /// <summary>Game seconds one play lasts; the wheel's manager plays it again while the wheel spins.</summary>
    public float duration = 0.4f;
    /// <summary>Puffs per game second.</summary>
    public float rate = 20f;
    public CreateObjectPooling? pool;
    bool playing;
    float played;
    float owed;

    public bool isPlaying => playing;
    /// <summary>Puffs shown so far (checks).</summary>
    public int Puffs { get; private set; }

    public void Play()
    {
        playing = true;
        played = 0f;
    }

    public void Stop() => playing = false;

    /// <summary>Forgets the part of a puff owed from the last play.</summary>
    public void Clear() => owed = 0f;

    protected override void Update()
    {
        if (!playing) return;
        float dt = Clock.deltaTime;
        played += dt;
        owed += rate * dt;
        while (owed >= 1f)
        {
            owed -= 1f;
            if (pool is not null && pool._ChooseEffect(gameObject.position)) Puffs++;
        }
        if (played >= duration) playing = false;
    }
}
