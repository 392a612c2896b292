namespace Skidspot.Engine.Tweening;

/// <summary>Free cores of one kind. Cores are cleared when they come back, so a rented one is as new.</summary>
internal static class CorePool<T> where T : TweenCore, new()
{
    private static readonly Stack<T> Free = new();

    public static T Rent() => Free.Count > 0 ? Free.Pop() : new T();

    public static void Return(T core)
    {
        core.ResetCore();
        Free.Push(core);
    }
}
