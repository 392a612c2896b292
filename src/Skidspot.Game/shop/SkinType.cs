/*
 * Kinds of shop item; the skins page skips Trail entries.
 */
namespace Skidspot.Game.Shop;

public enum SkinType
{
    Common = 0,
    Legendary = 1,
    Rare = 2,
    Trail = 3,
    Bloger = 4,
}
