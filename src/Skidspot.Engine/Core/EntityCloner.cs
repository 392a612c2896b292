namespace Skidspot.Engine.Core;

/// <summary>Deep copy of an entity tree: entities, transforms, components and their fields.</summary>
internal static class EntityCloner
{
    public static Entity Clone(Entity original, Transform? parent) =>
        throw new NotImplementedException("Entity cloning arrives with templates and resources.");
}
