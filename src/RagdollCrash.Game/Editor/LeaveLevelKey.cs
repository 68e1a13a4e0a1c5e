using RagdollCrash.Game.Level;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Editor;

/// <summary>In a level played from the editor, F5 goes back to the editor at once (as the editor's F5
/// came here).</summary>
public sealed class LeaveLevelKey : Component
{
    protected override void Update()
    {
        if (Scene.Input.TakeKeyDown(Key.F5)) PlayedLevel.Of(Scene.Host).Leave(Scene.Host);
    }
}
