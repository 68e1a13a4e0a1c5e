using System.Numerics;

namespace RagdollCrash.Engine.Input;

/// <summary>
/// Input as a queue of per-frame events behind one interface, so that a player, a test script or a
/// replay feed the game the same way. The host applies the queued events at the start of each frame.
/// </summary>
public sealed class InputState
{
    readonly bool[] held = new bool[32];
    readonly bool[] down = new bool[32];
    readonly bool[] up = new bool[32];
    readonly bool[] deferKey = new bool[32];
    readonly List<InputEvent> queue = new(16);
    readonly List<InputEvent> deferred = new(4);
    readonly List<InputEvent> frameEvents = new(16);

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool FocusLostThisFrame { get; private set; }
    /// <summary>Notches the mouse wheel turned this frame (up is positive).</summary>
    public float WheelDelta { get; private set; }
    /// <summary>The events applied in the current frame, in order.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => frameEvents;

    /// <summary>Queues an event for the next frame. A key that is not one of <see cref="Key"/> is ignored.</summary>
    public void Enqueue(InputEvent e)
    {
        if (e.Key != Key.None && !Enum.IsDefined(e.Key)) return;
        queue.Add(e);
    }

    public void KeyDown(Key k) => Enqueue(new InputEvent(InputKind.KeyDown, k));
    public void KeyUp(Key k) => Enqueue(new InputEvent(InputKind.KeyUp, k));
    public void PointerDown(Vector2 p) => Enqueue(new InputEvent(InputKind.PointerDown, Pointer: p));
    public void PointerUp(Vector2 p) => Enqueue(new InputEvent(InputKind.PointerUp, Pointer: p));
    public void PointerMove(Vector2 p) => Enqueue(new InputEvent(InputKind.PointerMove, Pointer: p));
    public void Wheel(float notches) => Enqueue(new InputEvent(InputKind.Wheel, Pointer: new Vector2(0f, notches)));

    public bool GetKeyDown(Key k) => down[(int)k];

    /// <summary>
    /// Whether the key went down in this frame, taking the press for the caller: whatever reads the key
    /// later in the frame sees no press. For a screen that acts on the key (closing a panel, say), so
    /// that what lies behind it does not act on the same press.
    /// </summary>
    public bool TakeKeyDown(Key k)
    {
        if (!down[(int)k]) return false;
        down[(int)k] = false;
        return true;
    }
    public bool GetKeyUp(Key k) => up[(int)k];
    public bool GetKey(Key k) => held[(int)k];

    /// <summary>
    /// Applies the queued events. A key pressed and released within one frame (a quick tap) counts as
    /// a press this frame and a release the next, so code that acts on the press and then watches for
    /// the release (a charge while held) sees both; the key's later events wait with its release.
    /// </summary>
    internal void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(deferKey);
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        FocusLostThisFrame = false;
        WheelDelta = 0f;
        frameEvents.Clear();
        deferred.Clear();
        for (int i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            if (e.Kind is InputKind.KeyDown or InputKind.KeyUp)
            {
                int k = (int)e.Key;
                if (deferKey[k] || (e.Kind == InputKind.KeyUp && down[k]))
                {
                    deferKey[k] = true;
                    deferred.Add(e);
                    continue;
                }
            }
            frameEvents.Add(e);
            switch (e.Kind)
            {
                case InputKind.KeyDown:
                    if (!held[(int)e.Key]) down[(int)e.Key] = true;
                    held[(int)e.Key] = true;
                    break;
                case InputKind.KeyUp:
                    if (held[(int)e.Key]) up[(int)e.Key] = true;
                    held[(int)e.Key] = false;
                    break;
                case InputKind.PointerMove:
                    PointerPosition = e.Pointer;
                    break;
                case InputKind.PointerDown:
                    PointerPosition = e.Pointer;
                    PointerHeld = true;
                    PointerPressedThisFrame = true;
                    break;
                case InputKind.PointerUp:
                    PointerPosition = e.Pointer;
                    PointerHeld = false;
                    PointerReleasedThisFrame = true;
                    break;
                case InputKind.Wheel:
                    if (float.IsFinite(e.Pointer.Y)) WheelDelta += e.Pointer.Y;
                    break;
                case InputKind.FocusLost:
                    FocusLostThisFrame = true;
                    Array.Clear(held);
                    break;
            }
        }
        queue.Clear();
        queue.AddRange(deferred);
    }
}

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    None, R, Space, Enter, Escape, E, F12, Left, Right, Up, Down, A, D, P, Tab, AltEnter, V,
    M, N, T,
    // Added last, so that the keys before it keep their numbers.
    Y,
    // The replay's: hide its controls, back to the follow camera.
    H, F,
    // The replay's export of a clip.
    G,
    // The settings panel.
    S,
}

/// <summary>Kinds of input event; a wheel event carries its turn in notches as the pointer's y (up is positive).</summary>
public enum InputKind { KeyDown, KeyUp, PointerMove, PointerDown, PointerUp, FocusLost, FocusGained, Wheel }

/// <summary>One input event of a frame, in screen pixels for the pointer.</summary>
public readonly record struct InputEvent(InputKind Kind, Key Key = Key.None, Vector2 Pointer = default);
