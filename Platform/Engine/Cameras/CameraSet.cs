namespace Kiv.Engine;

/// <summary>Per-world live cameras in creation order, so finding the main one costs a list read.</summary>
internal sealed class CameraSet
{
    private readonly List<OrthoCamera> cameras = new();

    public OrthoCamera? First => cameras.Count > 0 ? cameras[0] : null;

    public static CameraSet Of(World world) => world.GetOrAddExtension(static _ => new CameraSet());

    public void Add(OrthoCamera camera)
    {
        var at = cameras.FindIndex(c => c.Sequence > camera.Sequence);
        if (at < 0) cameras.Add(camera);
        else cameras.Insert(at, camera);
    }

    public void Remove(OrthoCamera camera) => cameras.Remove(camera);
}
