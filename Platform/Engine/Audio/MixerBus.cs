namespace Kiv.Engine;

/// <summary>A group of a mixer: its volume applies to everything routed into it and into the groups below it.</summary>
public sealed class MixerBus
{
    internal MixerBus(SoundMixer mixer, string name, string path, MixerBus? parent, float volumeDecibels)
    {
        Mixer = mixer;
        Name = name;
        Path = path;
        Parent = parent;
        VolumeDecibels = volumeDecibels;
    }

    public SoundMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Names from the root down, joined by '/': "Master/Music".</summary>
    public string Path { get; }

    /// <summary>None for the root "Master".</summary>
    public MixerBus? Parent { get; }

    /// <summary>Kept as set; the mix reads NaN as silence and caps loud values (<see cref="SoundMixer.GainOf"/>).</summary>
    public float VolumeDecibels { get; set; }

    // Every voice asks at every publish; the power is taken again only when the decibels changed.
    private float gainOf = float.NaN;
    private float gain;

    /// <summary>Linear gain of this bus and every bus above it.</summary>
    public float ChainGain()
    {
        var chain = 1f;
        for (var bus = this; bus is not null; bus = bus.Parent) chain *= bus.Gain();
        return chain;
    }

    private float Gain()
    {
        var decibels = VolumeDecibels;
        if (decibels.Equals(gainOf)) return gain;
        gain = SoundMixer.GainOf(decibels);
        gainOf = decibels;
        return gain;
    }

    public override string ToString() => Path;
}
