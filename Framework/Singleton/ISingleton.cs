namespace KivFrameWork.Singleton;

/// <summary>A service the registry creates, updates every frame in priority order and destroys.</summary>
public interface ISingleton
{
    void OnCreate(object? createParam);

    void OnUpdate();

    void OnDestroy();
}
