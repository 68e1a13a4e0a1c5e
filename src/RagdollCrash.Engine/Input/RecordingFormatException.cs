namespace RagdollCrash.Engine.Input;

/// <summary>A file that is not a recording: the message names the file and the line.</summary>
public sealed class RecordingFormatException(string message) : Data.DataFormatException(message);
