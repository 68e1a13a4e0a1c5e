using RagdollCrash.Engine.Web;

namespace RagdollCrash.Engine.Input;

/// <summary>One recorded frame: its real length, the input events applied at its start, how far the
/// calendar moved since the frame before (milliseconds; a clock set back moves it backwards) and the web
/// answers handed to the game at its start.</summary>
public readonly record struct RecordedFrame(float Seconds, InputEvent[] Events, long CalendarStepMs = 0, WebResult[]? Web = null);
