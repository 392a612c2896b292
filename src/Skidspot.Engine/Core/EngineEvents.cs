namespace Skidspot.Engine.Core;

/// <summary>
/// Running counts of the engine's one-off events: an entity tree cloned, an entity switched on, two
/// bodies starting to touch, a picture painted on first use. Each may allocate (a clone is new objects,
/// a new contact pair is new solver state), so benches and allocation tests read these counts to tell
/// such frames from quiet ones, and name them. Counting costs an increment; nothing here is ever reset.
/// </summary>
public static class EngineEvents
{
    private static int s_Cloned;
    private static int s_Activated;
    private static int s_ContactsBegun;
    private static int s_Painted;

    /// <summary>Entity trees cloned (instantiated) so far.</summary>
    public static int Cloned => Volatile.Read(ref s_Cloned);

    /// <summary>Entities that went from inactive to active in the hierarchy by a call to switch them on.</summary>
    public static int Activated => Volatile.Read(ref s_Activated);

    /// <summary>Pairs of shapes that started touching.</summary>
    public static int ContactsBegun => Volatile.Read(ref s_ContactsBegun);

    /// <summary>Pictures whose pixels were painted when first needed (on any thread).</summary>
    public static int Painted => Volatile.Read(ref s_Painted);

    internal static void OnPainted() => Interlocked.Increment(ref s_Painted);

    internal static void OnCloned() => Interlocked.Increment(ref s_Cloned);

    internal static void OnActivated() => Interlocked.Increment(ref s_Activated);

    internal static void OnContactBegun() => Interlocked.Increment(ref s_ContactsBegun);
}
