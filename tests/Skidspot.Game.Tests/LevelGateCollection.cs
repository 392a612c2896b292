namespace Skidspot.Game.Tests;

/// <summary>
/// The level gate's run of the checker: it plays in worker processes of its own, so it runs side by side
/// with the tests in this process, which take turns (see AssemblyInfo.cs).
/// </summary>
[CollectionDefinition(Name)]
public sealed class LevelGateCollection
{
    public const string Name = "LevelGate";
}
