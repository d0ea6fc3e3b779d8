using Kiv.Engine;

/// <summary>
/// A singleton that lives as a component on a scene object. A global one registers itself when created and
/// survives scene loads; otherwise <see cref="Instance"/> finds the first active one in the loaded scenes.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : Component
{
    /// <summary>Set in the scene: register this component and keep its object across scene loads.</summary>
    public bool isGlobal;

    private static T? instance;

    /// <summary>Never creates one; none when no T is found.</summary>
    public static T? Instance
    {
        get
        {
            if (EngineObject.IsMissing(instance)) instance = World.Current.FindFirst<T>();
            return instance;
        }
    }

    protected sealed override void OnCreated()
    {
        if (isGlobal)
        {
            var own = SceneObject.GetComponent<T>();
            if (instance.IsAlive() && !ReferenceEquals(instance, own))
            {
                // The registered one stays; destroying it instead would leave none after the next scene load.
                Destroy(this);
                return;
            }

            SceneObject.KeepAcrossLoads();
            instance = own;
        }

        OnAwake();
    }

    protected sealed override void OnDestroyed() => OnDestroy();

    protected virtual void OnAwake()
    {
    }

    /// <summary>Called when the engine destroys the component; the registration is left as it is.</summary>
    protected virtual void OnDestroy()
    {
    }

    internal static void ResetForTests() => instance = null;
}
