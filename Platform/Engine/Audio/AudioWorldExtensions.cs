namespace Kiv.Engine;

/// <summary>Gives every world its mix, made on first use.</summary>
public static class AudioWorldExtensions
{
    extension(World world)
    {
        public AudioState Audio => world.GetOrAddExtension(static w => new AudioState(w));
    }
}
