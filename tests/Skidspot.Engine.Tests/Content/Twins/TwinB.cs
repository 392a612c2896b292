using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tests.Content.TwinB;

/// <summary>Shares its simple name with TwinA.Twin, for the ambiguity error.</summary>
public sealed class Twin : Component { }
