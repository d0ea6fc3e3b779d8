/*
 * Checks how StateMachineManager registers, finds, removes and updates machines. The constructor
 * starts the singleton registry and creates the manager in it; Tick then drives frames. Machine
 * builds a running machine whose Ticker node writes its name into the shared journal on each
 * update, so the journal shows which machines were updated and in what order.
 */
using Kiv.Engine;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

namespace Kiv.Framework.Tests.StateMachine;

public sealed class StateMachineManagerTests : FrameworkTest
{
    private readonly List<string> journal = new();
    private readonly StateMachineManager manager;

    /// <summary>
    /// Init has to come before CreateSingleton. The log is cleared last, so the message checks see
    /// only what the test itself caused.
    /// </summary>
    public StateMachineManagerTests()
    {
        KivSingleton.Init(new SceneObject("GameManager"));
        manager = KivSingleton.CreateSingleton<StateMachineManager>();
        Log.Clear();
    }

    /// <summary>A machine whose running node writes the given name into the journal on every update.</summary>
    private (KivStateMachine Machine, Ticker Node) Machine(string name, KivStateMachine? machine = null)
    {
        // A caller passes its own machine when the class matters, since the manager finds and
        // removes by class.
        machine ??= new KivStateMachine();
        var node = new Ticker(name, journal);
        machine.AddNode(node);
        machine.Run<Ticker>();
        return (machine, node);
    }

    internal sealed class Ticker(string name, List<string> journal) : IStateNode
    {
        public Action? Updated;

        public void OnCreate(KivStateMachine machine) { }

        public void OnEnter() { }

        public void OnUpdate()
        {
            journal.Add(name);
            Updated?.Invoke();
        }

        /// <summary>
        /// Written so that an exit shows up in the journal; tests that expect none would fail on
        /// "M1.exit".
        /// </summary>
        public void OnExit() => journal.Add(name + ".exit");
    }

    [Fact]
    public void Machines_are_updated_every_frame_in_registration_order()
    {
        var m1 = Machine("M1");
        var m2 = Machine("M2");
        // M2 is registered first although M1 was built first, so the expected order can only come
        // from registration.
        manager.AddStateMachine(m2.Machine);
        manager.AddStateMachine(m1.Machine);
        // A machine that was never run takes part in the pass without an entry or an error.
        manager.AddStateMachine(new KivStateMachine());

        Tick(2);

        Assert.Equal(["M2", "M1", "M2", "M1"], journal);
    }

    [Fact]
    public void The_same_machine_registered_twice_keeps_its_first_owner()
    {
        var machine = new KivStateMachine();
        var first = new object();
        manager.AddStateMachine(machine, first);

        // The second registration is dropped with an info message, and the new owner is not
        // applied.
        manager.AddStateMachine(machine, new object());
        Tick();

        Assert.Same(first, machine.Owner);
        Assert.Equal(["StateMachine has already exist!"], Infos);
    }

    [Fact]
    public void No_machine_is_refused()
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => manager.AddStateMachine(null!));

        Assert.Equal("StateMachine is Empty!", error.Message);
    }

    [Fact]
    public void A_machine_made_by_type_is_found_by_its_class_name_with_its_owner()
    {
        var owner = new object();

        manager.AddStateMachine<ProcessStateMachien>(owner);

        var found = manager.GetStateMachine<ProcessStateMachien>();
        Assert.NotNull(found);
        Assert.Same(owner, found.Owner);
        // The lookup compares the machine's own class name, so asking for the base class does not
        // find a derived machine.
        Assert.Null(manager.GetStateMachine<KivStateMachine>());
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void Of_two_machines_of_one_class_the_first_registered_is_found_and_removed_first()
    {
        var first = new OtherMachine();
        var second = new OtherMachine();
        manager.AddStateMachine(first);
        manager.AddStateMachine(second);

        Assert.Same(first, manager.GetStateMachine<OtherMachine>());
        // Each call removes one machine, the earliest registered of that class. The third call
        // finds none and only logs, which is why a single message is expected.
        manager.RemoveStateMachine<OtherMachine>();
        Assert.Same(second, manager.GetStateMachine<OtherMachine>());
        manager.RemoveStateMachine<OtherMachine>();
        Assert.Null(manager.GetStateMachine<OtherMachine>());
        manager.RemoveStateMachine<OtherMachine>();

        Assert.Equal(["OtherMachine is not exist!"], Infos);
    }

    [Fact]
    public void A_same_named_class_from_another_namespace_fails_the_lookup()
    {
        manager.AddStateMachine(new Alpha.Flow());

        // The lookup matches on the short name "Flow" and finds the Alpha machine; the cast to the
        // Beta class then fails.
        Assert.Throws<InvalidCastException>(() => manager.GetStateMachine<Beta.Flow>());
    }

    [Fact]
    public void A_removed_machine_gets_no_further_update_and_no_exit()
    {
        var m1 = Machine("M1");
        manager.AddStateMachine(m1.Machine);
        Tick();

        // Removal only takes the machine off the list. Its node stays entered, so code that relies
        // on OnExit for clean-up does not get it here.
        manager.RemoveStateMachine<KivStateMachine>();
        Tick();

        Assert.Equal(["M1"], journal);
    }

    [Fact]
    public void Destroying_the_registry_empties_the_manager_without_exits()
    {
        manager.AddStateMachine(Machine("M1").Machine);

        KivSingleton.Destroy();
        // Calls the manager directly, so the empty journal shows that its list was emptied, not
        // merely that nobody ticks it any more.
        manager.OnUpdate();

        Assert.Empty(journal);
        Assert.Null(manager.GetStateMachine<KivStateMachine>());
    }

    /// <summary>The first column names the row; the second makes one machine's node change the registry, once, while it updates.</summary>
    public static TheoryData<string, Action<Walk>, string[]> ChangesDuringTheWalk => new()
    {
        { "M1 removes itself", w => w.M1.Updated = Once(w.Manager.RemoveStateMachine<FirstMachine>), ["M1", "M2", "M3", "M2", "M3"] },
        { "M1 removes M2", w => w.M1.Updated = Once(w.Manager.RemoveStateMachine<SecondMachine>), ["M1", "M3", "M1", "M3"] },
        { "M2 removes M1", w => w.M2.Updated = Once(w.Manager.RemoveStateMachine<FirstMachine>), ["M1", "M2", "M3", "M2", "M3"] },
        { "M3 removes M1", w => w.M3.Updated = Once(w.Manager.RemoveStateMachine<FirstMachine>), ["M1", "M2", "M3", "M2", "M3"] },
        { "M1 adds M4", w => w.M1.Updated = Once(() => w.Manager.AddStateMachine(w.M4)), ["M1", "M2", "M3", "M4", "M1", "M2", "M3", "M4"] },
        { "M2 destroys the registry", w => w.M2.Updated = Once(KivSingleton.Destroy), ["M1", "M2"] },
    };

    /// <summary>
    /// A removal takes effect within the running pass: when M1 removes M2, the first frame is
    /// already M1, M3. Removing a machine that has had its turn, or itself, must not make the pass
    /// skip a neighbour. A machine added by M1 is updated in the same frame, and destroying the
    /// registry from M2 stops the pass before M3.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesDuringTheWalk))]
    public void Registering_or_removing_during_the_pass_neither_fails_nor_calls_a_removed_machine(string name, Action<Walk> change, string[] updates)
    {
        // Three different classes let a removal by type hit exactly the intended machine.
        var m1 = Machine("M1", new FirstMachine());
        var m2 = Machine("M2", new SecondMachine());
        var m3 = Machine("M3", new ThirdMachine());
        manager.AddStateMachine(m1.Machine);
        manager.AddStateMachine(m2.Machine);
        manager.AddStateMachine(m3.Machine);
        // Running but not registered; it appears in the journal only if a row adds it.
        var m4 = Machine("M4");
        change(new Walk(manager, m1.Node, m2.Node, m3.Node, m4.Machine));

        Tick(2);

        Assert.True(updates.SequenceEqual(journal), $"{name}: updated {string.Join(", ", journal)}");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The node updates in both frames, but the registry may change only once. The flag is set
    /// before the action runs, so a nested call would not repeat it either.
    /// </summary>
    private static Action Once(Action act)
    {
        var done = false;
        return () =>
        {
            if (done) return;
            done = true;
            act();
        };
    }

    /// <summary>The registry and the running nodes of three registered machines, and a fourth machine not registered.</summary>
    public sealed class Walk
    {
        /// <summary>
        /// The constructor and properties are internal because Ticker is internal, while the class
        /// must be public to appear in the public test signature.
        /// </summary>
        internal Walk(StateMachineManager manager, Ticker m1, Ticker m2, Ticker m3, KivStateMachine m4) => (Manager, M1, M2, M3, M4) = (manager, m1, m2, m3, m4);

        internal StateMachineManager Manager { get; }
        internal Ticker M1 { get; }
        internal Ticker M2 { get; }
        internal Ticker M3 { get; }
        internal KivStateMachine M4 { get; }
    }
}
