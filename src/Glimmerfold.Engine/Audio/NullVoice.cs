using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.Audio;

/// <summary>What the null backend knows of a voice, for tests and diagnostics.</summary>
public readonly record struct NullVoice(AudioClip Clip, float Gain, bool Loop, bool Paused, float Time);
