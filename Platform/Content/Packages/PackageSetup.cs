namespace Kiv.Content;

/// <summary>The parameters of one package initialization; the subclass chooses the play mode.</summary>
public abstract class PackageSetup
{
    private protected PackageSetup()
    {
    }

    public abstract PackagePlayMode PlayMode { get; }
}
