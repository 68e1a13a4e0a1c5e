namespace RagdollCrash.Engine.Input.Controls;

/// <summary>Which device the player used last, for the prompts on screen.</summary>
public enum InputDevice { Keyboard, Gamepad }
