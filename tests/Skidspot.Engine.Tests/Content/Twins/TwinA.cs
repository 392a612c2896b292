using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tests.Content.TwinA;

/// <summary>Shares its simple name with TwinB.Twin, for the ambiguity error.</summary>
public sealed class Twin : Component { }
