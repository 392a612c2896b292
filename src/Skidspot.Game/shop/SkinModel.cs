namespace Skidspot.Game.Shop;

/// <summary>Stored ownership of one skin or trail. Field order is the stored JSON member order.</summary>
public sealed class SkinModel
{
    public string SkinId = null!;
    public bool IsOpen;
}
