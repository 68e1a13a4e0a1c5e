using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>One card's parts.</summary>
public sealed record LevelCard(GameObject Root, UiPicture Picture, UiText Name, UiText Author, UiText Figures, UiButton[] Stars, UiButton Play, UiButton Action, UiButton Best);
