namespace Skidspot.Engine.Services;

/// <summary>JSON for plain records: public fields in declaration order, compact; missing members keep their defaults.</summary>
public static class PlainJson
{
    public static string Serialize<T>(T value) => throw new NotImplementedException();

    /// <summary>Parses <paramref name="json"/>; text that is empty or not JSON gives a new T.</summary>
    public static T Deserialize<T>(string json) where T : new() => throw new NotImplementedException();
}
