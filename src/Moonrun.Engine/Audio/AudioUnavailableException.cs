namespace Moonrun.Engine.Audio;

/// <summary>Thrown by a backend that finds no audio device.</summary>
public sealed class AudioUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
