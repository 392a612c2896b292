using Skidspot.Engine.Content;

namespace Skidspot.Engine.Audio;

public enum AudioEventKind
{
    /// <summary>A source started its clip from the beginning.</summary>
    Play,
    /// <summary>A playing source was stopped.</summary>
    Stop,
    /// <summary>A text the game recorded itself (a music switch, for instance).</summary>
    Note,
}

/// <summary>One thing the audio system did, kept whether or not a device plays it.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string? Label, AudioClip? Clip, string? Source, double Time, float Volume)
{
    /// <summary>What a report shows: the label when there is one, else the clip's path.</summary>
    public string Text => Label ?? Clip?.Path ?? "";

    /// <summary>
    /// What a report of game events lists: labelled plays ("Sound:Park") and the game's notes
    /// ("Music:1"); stops and unlabelled plays (music tracks starting) are bookkeeping.
    /// </summary>
    public bool IsGameEvent => Label is not null && Kind != AudioEventKind.Stop;
}
