using Skidspot.Engine.Core;

namespace Skidspot.Game.Boot;

/// <summary>Loads the text tables and picks the language from the system language when its scene is built.</summary>
public sealed class LocalizationSetUpper : Component
{
    public const string Russian = "Russian";
    public const string English = "English";

    protected override void OnCreate()
    {
        var runtime = GameRuntime.Current;
        runtime.Localization.LoadTables(Path.Combine(runtime.Resources.Root, "Localization"));
        runtime.Localization.SetLanguage(LanguageFor(runtime.Device.SystemLanguage));
    }

    /// <summary>Russian for a Russian system, English for every other language.</summary>
    public static string LanguageFor(string _systemLanguage) =>
        string.Equals(_systemLanguage, Russian, StringComparison.OrdinalIgnoreCase) ? Russian : English;
}
