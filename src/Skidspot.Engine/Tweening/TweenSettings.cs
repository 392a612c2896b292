/*
 * Holds the checks behind loop settings and adoption into a sequence; each refuses with an
 * InvalidOperationException before anything is written, so a rejected call leaves both tween and
 * sequence unchanged.
 */
namespace Skidspot.Engine.Tweening;

/// <summary>Settings shared by tween and sequence handles.</summary>
internal static class TweenSettings
{
    public static void SetLoops(TweenCore core, int loops, LoopType loopType)
    {
        if (core.Started) throw new InvalidOperationException("Loops cannot change once a tween has started.");
        // Every negative count is stored as -1, the endless marker, and 0 is raised to 1: -5
        // becomes -1, 0 plays once, 3 stays 3.
        core.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        core.LoopType = loopType;
    }

    /// <summary>Checks that <paramref name="child"/> may go into <paramref name="sequence"/>.</summary>
    public static void CheckAdoptable(SequenceCore sequence, TweenCore child)
    {
        if (sequence.IsLocked) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (child.Parent is not null) throw new InvalidOperationException("That tween is already in a sequence.");
        if (child.Started) throw new InvalidOperationException("A tween that has started cannot go into a sequence.");
        // Only a child that is itself a sequence could close a cycle of parents.
        if (child is SequenceCore s && sequence.Contains(s)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (child.Engine != sequence.Engine) throw new InvalidOperationException("That tween belongs to another runtime.");
    }
}
