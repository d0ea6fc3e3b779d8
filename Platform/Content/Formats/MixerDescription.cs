using System.Text.Json.Serialization;

namespace Kiv.Content;

/// <summary>The ".mixer" JSON: groups from the root "Master" down, and parameters bound to group volumes.</summary>
public sealed class MixerDescription
{
    /// <summary>The root "Master" first; every other group after its parent.</summary>
    [JsonPropertyName("groups")]
    public List<MixerGroupEntry> Groups { get; set; } = new();

    [JsonPropertyName("parameters")]
    public List<MixerParameterEntry> Parameters { get; set; } = new();
}

/// <summary>One group: its path ("Master/Music") and initial volume in decibels.</summary>
public sealed class MixerGroupEntry
{
    [JsonPropertyName("path")]
    public string Path { get; set; } = string.Empty;

    [JsonPropertyName("volumeDb")]
    public float VolumeDb { get; set; }
}

/// <summary>A named parameter driving one group's volume; its initial decibels, when given, replace the group's.</summary>
public sealed class MixerParameterEntry
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("group")]
    public string Group { get; set; } = string.Empty;

    [JsonPropertyName("volumeDb")]
    public float? VolumeDb { get; set; }
}
