namespace Kiv.Engine;

/// <summary>The ears of the world: the mix is heard only while at least one listener is active and enabled.</summary>
public sealed class SoundListener : Component
{
    protected override void OnEnabled() => SceneObject.World.Audio.AddListener();

    protected override void OnDisabled() => SceneObject.World.Audio.RemoveListener();
}
