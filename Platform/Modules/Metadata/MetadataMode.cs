namespace Kiv.Modules;

/// <summary>How registered metadata is matched against what a code module asks of it.</summary>
public enum MetadataMode
{
    /// <summary>The registered image must be the very one the module was built against.</summary>
    Consistent = 0,

    /// <summary>The registered image may carry more than the module was built against.</summary>
    Superset = 1,
}
