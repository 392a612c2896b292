namespace Skidspot.EndToEnd.Tests;

/// <summary>
/// The tests that open a window take turns (trait Lane=Window): they run in real time, and the ones inside
/// this process share its display, its window library and the process-wide game runtime (so the in-process
/// runtime tests join them). One at a time keeps their timing and pictures as on a quiet machine. The
/// headless tests start separate game processes with their own folders and preference files, and run side
/// by side with this group and with each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
