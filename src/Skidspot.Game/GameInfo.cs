namespace Skidspot.Game;

/// <summary>Names the game's assembly for type look-ups of templates.</summary>
public static class GameInfo
{
    public const string Title = "Skidspot";
}
