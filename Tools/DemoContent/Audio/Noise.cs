namespace Kiv.DemoContent.Audio;

/// <summary>Seeded xorshift noise in -1..1, so every run writes the same bytes.</summary>
public struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 1u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2.0 - 1.0;
    }
}
