namespace Tiltshot.Engine;

/// <summary>A recording that cannot be used; the message is one line for the player.</summary>
public sealed class RecordingException(string message) : Exception(message);
