using System.Numerics;
using System.Text.Json.Serialization;

namespace Data;

/// <summary>The animated layers of one background set.</summary>
public sealed class BackGroundData
{
    [JsonPropertyName("_backEffects")]
    public string[] BackEffects { get; init; } = [];

    [JsonPropertyName("_effects")]
    public Effects[] EffectsList { get; init; } = [];
}

/// <summary>One animated layer: the kind of animation, where it starts, where it moves to, how fast and how far it swings.</summary>
public sealed class Effects
{
    public string name { get; init; } = string.Empty;

    public Vector2 position { get; init; }

    public Vector2 moovingPosition { get; init; }

    public float speed { get; init; }

    public float angle { get; init; }

    public int start { get; init; }
}
