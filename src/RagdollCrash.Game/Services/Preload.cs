using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Services;

/// <summary>
/// The start-up component that would have the renderer prepare its shader programs. The desktop
/// renderer draws with the one program it builds with the window, so there is nothing left to do.
/// </summary>
public sealed class Preload : Component
{
}
