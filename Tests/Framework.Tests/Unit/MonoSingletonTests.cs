/*
 * Exercises MonoSingleton through Hud, a component that only counts its awake and destroy hooks.
 * The constructor clears the registered instance and defines two scenes: loading "Main" builds a
 * new global Hud and appends it to built, while "Other" is empty and serves to unload what came
 * before. Tests load scenes, call Tick so that pending awakes and destructions run, then compare
 * Hud.Instance with the entries of built.
 */
using Kiv.Engine;

namespace Kiv.Framework.Tests.Unit;

public sealed class Hud : MonoSingleton<Hud>
{
    public int Awakes { get; private set; }

    public int Destroys { get; private set; }

    protected override void OnAwake() => Awakes++;

    protected override void OnDestroy() => Destroys++;
}

public sealed class MonoSingletonTests : FrameworkTest
{
    private readonly List<Hud> built = new();

    public MonoSingletonTests()
    {
        // The registered instance is static, so one left by an earlier test would otherwise win
        // over the Hud built here.
        MonoSingleton<Hud>.ResetForTests();
        World.RegisterScene("Main", _ => built.Add(new SceneObject("Hud").AddComponent<Hud>(h => h.isGlobal = true)));
        World.RegisterScene("Other", _ => { });
    }

    [Fact]
    public void A_global_one_registers_survives_loads_and_awakes()
    {
        World.LoadScene("Main");
        var hud = built[0];

        World.LoadScene("Other");
        Tick();

        Assert.True(hud.IsAlive());
        Assert.Same(hud, Hud.Instance);
        Assert.Equal(1, hud.Awakes);
    }

    /// <summary>
    /// Instance is already the first Hud before the tick. The second never awakes, and its scene
    /// object is checked only after the next load.
    /// </summary>
    [Fact]
    public void A_second_global_one_is_destroyed_and_the_registered_one_stays()
    {
        World.LoadScene("Main");
        World.LoadScene("Main");
        var (first, second) = (built[0], built[1]);

        Assert.Same(first, Hud.Instance);
        Tick();

        Assert.True(second.IsDestroyed);
        Assert.Equal(0, second.Awakes);
        Assert.Same(first, Hud.Instance);

        World.LoadScene("Other");
        Tick();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.True(first.IsAlive());
        Assert.Same(first, Hud.Instance);
    }

    /// <summary>
    /// Sharing the registered component's object is the exception: the newcomer lives and awakes,
    /// yet Instance still returns the first.
    /// </summary>
    [Fact]
    public void A_global_one_beside_the_registered_component_registers_it_again_and_awakes()
    {
        World.LoadScene("Main");
        var first = built[0];

        var beside = first.SceneObject.AddComponent<Hud>(h => h.isGlobal = true);
        Tick();

        Assert.True(beside.IsAlive());
        Assert.Equal(1, beside.Awakes);
        Assert.Same(first, Hud.Instance);
    }

    [Fact]
    public void Without_a_global_one_Instance_looks_up_the_first_active_one_on_every_call()
    {
        Assert.Null(Hud.Instance);

        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Hud>();
        Assert.Null(Hud.Instance);

        var local = new SceneObject("Local").AddComponent<Hud>();
        Assert.Same(local, Hud.Instance);
        Assert.Equal(1, local.Awakes);

        // This Hud is not global, so the load destroys it at once, without a tick.
        World.LoadScene("Other");
        Assert.True(local.IsDestroyed);
        Assert.Null(Hud.Instance);
    }

    [Fact]
    public void Destruction_calls_the_hook_and_the_next_lookup_notices()
    {
        World.LoadScene("Main");
        var hud = built[0];

        EngineObject.Destroy(hud);
        Tick();

        Assert.Equal(1, hud.Destroys);
        Assert.Null(Hud.Instance);
    }
}
