using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>A UI rectangle that draws nothing: it only groups and positions its children.</summary>
public sealed class UiGroup : UiElement
{
}
