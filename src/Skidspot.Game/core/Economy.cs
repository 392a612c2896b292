using Skidspot.Engine.Content;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Core;

/// <summary>
/// The template <see cref="TemplatePath"/> holds the game's coin and price tables, one component each
/// (the daily-gift ladder, the chest room's prizes, the reward roll's rings, the garage's prices), so a
/// designer re-balances the game in one file. Each table's component lives with the screens that pay it.
/// </summary>
public static class Economy
{
    public const string TemplatePath = "Catalogue/Economy";

    /// <summary>
    /// The table <typeparamref name="T"/> as authored, loaded once per runtime; an empty one when the
    /// resources have none, so a screen built without them pays nothing rather than failing.
    /// </summary>
    public static T Table<T>() where T : Component, new() =>
        Resources.Load<Template>(TemplatePath)?.Prototype.GetComponent<T>() ?? Empty<T>.Instance;

    private static class Empty<T> where T : Component, new()
    {
        public static readonly T Instance = new();
    }
}
