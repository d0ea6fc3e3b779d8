namespace Kiv.Engine;

/// <summary>
/// A tree of groups under "Master" and named float parameters in decibels, each bound to one group's volume.
/// The content layer builds it from its mixer asset; a destroyed mixer's groups count as none for routing.
/// </summary>
public sealed class SoundMixer : DataObject
{
    public const string RootName = "Master";

    /// <summary>Louder than this is taken as this: a gain of 10 already overloads any mix.</summary>
    public const float MaxDecibels = 20f;

    private readonly List<MixerBus> buses = new();
    private readonly Dictionary<string, MixerBus> byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MixerBus> parameters = new(StringComparer.Ordinal);

    public SoundMixer(string name = "", float masterDecibels = 0f)
    {
        Name = name;
        Master = new MixerBus(this, RootName, RootName, null, masterDecibels);
        buses.Add(Master);
        byPath.Add(RootName, Master);
    }

    public MixerBus Master { get; }

    /// <summary>Every group, the root first, then in the order they were added.</summary>
    public IReadOnlyList<MixerBus> Buses => buses;

    public IEnumerable<string> ParameterNames => parameters.Keys;

    /// <summary>Adds the group at <paramref name="path"/>; its parent must exist already.</summary>
    public MixerBus AddBus(string path, float volumeDecibels = 0f)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (byPath.ContainsKey(path)) throw new ArgumentException($"mixer group '{path}' exists already", nameof(path));
        var slash = path.LastIndexOf('/');
        if (slash <= 0 || slash == path.Length - 1) throw new ArgumentException($"mixer group '{path}' must be a path under {RootName}, such as {RootName}/Music", nameof(path));
        if (!byPath.TryGetValue(path[..slash], out var parent)) throw new ArgumentException($"mixer group '{path}' has no parent group '{path[..slash]}'", nameof(path));
        var bus = new MixerBus(this, path[(slash + 1)..], path, parent, volumeDecibels);
        buses.Add(bus);
        byPath.Add(path, bus);
        return bus;
    }

    /// <summary>Binds the parameter <paramref name="name"/> to the volume of the group at <paramref name="busPath"/>.</summary>
    public void ExposeParameter(string name, string busPath)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a mixer parameter needs a name", nameof(name));
        if (parameters.ContainsKey(name)) throw new ArgumentException($"mixer parameter '{name}' exists already", nameof(name));
        if (!byPath.TryGetValue(busPath, out var bus)) throw new ArgumentException($"mixer parameter '{name}' names the group '{busPath}', which does not exist", nameof(busPath));
        parameters.Add(name, bus);
    }

    public MixerBus? FindBus(string path) => byPath.GetValueOrDefault(path);

    /// <summary>
    /// Groups whose path starts with <paramref name="path"/>, in the asset's order: "Master/" gives every group below the root,
    /// "Master/Music" that group and the groups whose paths begin with it. An empty path gives every group.
    /// </summary>
    public MixerBus[] FindBuses(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var found = new List<MixerBus>();
        foreach (var bus in buses)
        {
            if (bus.Path.StartsWith(path, StringComparison.Ordinal)) found.Add(bus);
        }

        return found.ToArray();
    }

    /// <summary>Sets the volume bound to the parameter; false when the mixer has no parameter of that name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!parameters.TryGetValue(name, out var bus)) return false;
        bus.VolumeDecibels = decibels;
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        if (parameters.TryGetValue(name, out var bus))
        {
            decibels = bus.VolumeDecibels;
            return true;
        }

        decibels = 0f;
        return false;
    }

    /// <summary>10^(dB/20); NaN is silence and anything above <see cref="MaxDecibels"/> is capped.</summary>
    public static float GainOf(float decibels)
    {
        if (float.IsNaN(decibels)) return 0f;
        return MathF.Pow(10f, Math.Min(decibels, MaxDecibels) / 20f);
    }
}
