using System.Numerics;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game;

public static class GameScenes
{
    public const string Game = "TEST";
    /// <summary>The start scene, build index 0.</summary>
    public const string Start = "START";
    /// <summary>The level editor.</summary>
    public const string Editor = "EDITOR";
}
