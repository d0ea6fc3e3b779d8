/*
 * Checks in which order KivStateMachine calls its nodes, which node names it reports and how it
 * answers wrong input. A typical test calls AddThree, which puts three recording nodes on one
 * shared journal, then runs and changes the machine and compares the journal with the expected
 * calls. Callbacks set on the nodes let a test look, change state or throw from inside a call.
 * Nodes are addressed by full class name, for which KeyA and KeyB stand.
 */
using KivFrameWork.StateMachine;

namespace Kiv.Framework.Tests.StateMachine;

public sealed class KivStateMachineTests : FrameworkTest
{
    /// <summary>
    /// The machine stores a node under its namespace-qualified class name, so the short name
    /// "NodeA" would not find it.
    /// </summary>
    private static readonly string KeyA = typeof(NodeA).FullName!;
    private static readonly string KeyB = typeof(NodeB).FullName!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so entries do not leak from one
    /// test into the next.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>
    /// The nodes share one list, which makes the order of calls across nodes visible. AddNode runs
    /// OnCreate, so the "create" entries are cleared and expected lists can begin with the first
    /// enter.
    /// </summary>
    private (NodeA A, NodeB B, NodeC C) AddThree(KivStateMachine machine)
    {
        var nodes = (new NodeA(journal), new NodeB(journal), new NodeC(journal));
        machine.AddNode(nodes.Item1);
        machine.AddNode(nodes.Item2);
        machine.AddNode(nodes.Item3);
        journal.Clear();
        return nodes;
    }

    /// <summary>
    /// Rows hold factories, not machines, so each case gets a fresh one; both classes must give the
    /// same call order.
    /// </summary>
    public static TheoryData<Func<KivStateMachine>> Machines => new()
    {
        () => new KivStateMachine(),
        () => new ProcessStateMachien(),
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void A_run_machine_forwards_frames_and_changes_exit_before_enter(Func<KivStateMachine> make)
    {
        var machine = make();
        var (a, _, _) = AddThree(machine);

        // An update before Run reaches no node: the expected list begins with "A.enter".
        machine.Update();
        machine.Run<NodeA>();
        machine.Update();
        machine.ChangeStateNode<NodeB>();
        machine.Update();

        Assert.Equal(["A.enter", "A.update", "A.exit", "B.enter", "B.update"], journal);
        Assert.Same(machine, a.Machine);
        Assert.Equal(KeyB, machine.CurrentNode);
        Assert.Equal(KeyA, machine.PreviousNode);
    }

    /// <summary>
    /// The same run and change through the generic, the Type and the string overload.
    /// </summary>
    public static TheoryData<Action<KivStateMachine>, Action<KivStateMachine>> Forms => new()
    {
        { m => m.Run<NodeA>(), m => m.ChangeStateNode<NodeB>() },
        { m => m.Run(typeof(NodeA)), m => m.ChangeStateNode(typeof(NodeB)) },
        { m => m.Run(KeyA), m => m.ChangeStateNode(KeyB) },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_form_reaches_the_string_form(Action<KivStateMachine> run, Action<KivStateMachine> change)
    {
        // The spy overrides only the string overload of ChangeStateNode. Exactly one KeyB in
        // Changes therefore shows that each form ends there once, and that Run does not pass
        // through it.
        var machine = new SpyMachine();
        AddThree(machine);

        run(machine);
        Assert.Equal(KeyA, machine.CurrentNode);
        // Run sets both names to the started node, so PreviousNode is not empty after a first Run.
        Assert.Equal(KeyA, machine.PreviousNode);
        change(machine);

        Assert.Equal([KeyB], machine.Changes);
        Assert.Equal(["A.enter", "A.exit", "B.enter"], journal);
    }

    [Fact]
    public void Nodes_are_keyed_by_full_class_name_and_created_once()
    {
        var machine = new OpenMachine();
        // The machine creates this node itself, without a journal argument, so the node writes
        // into a list of its own and not into the shared one.
        machine.AddNode<NodeA>();
        var first = machine.Node(KeyA);

        machine.AddNode<NodeA>();
        // This duplicate carries the shared journal. The journal staying empty below proves that a
        // rejected node does not even get OnCreate.
        machine.AddNode(new NodeA(journal));

        Assert.Equal(1, machine.NodeCount);
        Assert.Same(first, machine.Node(KeyA));
        Assert.Equal(["A.create"], ((NodeA)first!).Journal);
        Assert.Empty(journal);
        Assert.Equal([KeyA + "节点已经存在", KeyA + "节点已经存在"], Errors);
        // The lookup is exact: neither the short class name nor a different letter case matches.
        Assert.Null(machine.Node("NodeA"));
        Assert.Null(machine.Node(KeyA.ToUpperInvariant()));
    }

    [Fact]
    public void A_node_whose_OnCreate_fails_is_not_stored()
    {
        var machine = new OpenMachine();

        // The error from OnCreate passes through AddNode unchanged, and the node count stays 0.
        var error = Assert.Throws<InvalidOperationException>(() => machine.AddNode(new FailingNode()));

        Assert.Equal("create failed", error.Message);
        Assert.Equal(0, machine.NodeCount);
    }

    [Fact]
    public void A_second_Run_enters_the_new_node_without_exiting_the_old()
    {
        var machine = new KivStateMachine();
        AddThree(machine);
        machine.Run<NodeA>();

        // Run does not exit the running node, unlike ChangeStateNode, and it overwrites
        // PreviousNode with the new name, so A leaves no trace.
        machine.Run<NodeB>();

        Assert.Equal(["A.enter", "B.enter"], journal);
        Assert.Equal(KeyB, machine.CurrentNode);
        Assert.Equal(KeyB, machine.PreviousNode);
    }

    [Fact]
    public void Changing_to_the_current_node_exits_and_enters_it_again()
    {
        var machine = new KivStateMachine();
        AddThree(machine);
        machine.Run<NodeA>();
        machine.ChangeStateNode<NodeB>();

        // There is no shortcut for the current node: B exits, enters again and becomes its own
        // predecessor.
        machine.ChangeStateNode<NodeB>();

        Assert.Equal(["A.enter", "A.exit", "B.enter", "B.exit", "B.enter"], journal);
        Assert.Equal(KeyB, machine.PreviousNode);
    }

    [Fact]
    public void The_names_during_exit_and_enter_show_the_change_in_progress()
    {
        var machine = new KivStateMachine();
        var (a, b, _) = AddThree(machine);
        var seen = new List<string>();
        // Reads the names while the change is under way. During exit both are still A, as Run left
        // them; by the time B enters, CurrentNode is already B and PreviousNode is A.
        a.Exited = () => seen.Add("exit " + machine.CurrentNode + " / " + machine.PreviousNode);
        b.Entered = () => seen.Add("enter " + machine.CurrentNode + " / " + machine.PreviousNode);
        machine.Run<NodeA>();

        machine.ChangeStateNode<NodeB>();

        Assert.Equal(["exit " + KeyA + " / " + KeyA, "enter " + KeyB + " / " + KeyA], seen);
    }

    [Fact]
    public void A_change_from_inside_OnEnter_finishes_before_the_outer_call_returns()
    {
        var machine = new KivStateMachine();
        var (a, b, _) = AddThree(machine);
        // Run enters A, which changes to B, which changes to C, all nested in one call. The names
        // end as C and B, so the outer calls must not write them again once their OnEnter returns.
        a.Entered = () => machine.ChangeStateNode<NodeB>();
        b.Entered = () => machine.ChangeStateNode<NodeC>();

        machine.Run<NodeA>();

        Assert.Equal(["A.enter", "A.exit", "B.enter", "B.exit", "C.enter"], journal);
        Assert.Equal(typeof(NodeC).FullName, machine.CurrentNode);
        Assert.Equal(KeyB, machine.PreviousNode);
    }

    [Fact]
    public void Changing_to_a_node_never_added_logs_and_keeps_the_current_one()
    {
        var machine = new KivStateMachine();
        AddThree(machine);
        machine.Run<NodeA>();

        // A change to an unknown name is logged and ignored, whereas Run raises for it. The
        // lower-case key counts as unknown too, because keys are case-sensitive.
        machine.ChangeStateNode("Missing");
        machine.ChangeStateNode(KeyB.ToLowerInvariant());
        machine.Update();

        Assert.Equal(["目标节点:Missing不存在", "目标节点:" + KeyB.ToLowerInvariant() + "不存在"], Errors);
        Assert.Equal(["A.enter", "A.update"], journal);
        Assert.Equal(KeyA, machine.CurrentNode);
    }

    /// <summary>
    /// A null message means that only the exception type is checked. The casts to string are needed
    /// because a bare null would also fit the Type overload.
    /// </summary>
    public static TheoryData<Action<KivStateMachine>, Type, string?> RunAndChangeErrors => new()
    {
        { m => m.Run("Missing"), typeof(InvalidOperationException), "Missing状态节点不存在" },
        { m => m.Run(KeyB.ToLowerInvariant()), typeof(InvalidOperationException), KeyB.ToLowerInvariant() + "状态节点不存在" },
        { m => m.Run((string)null!), typeof(ArgumentNullException), null },
        { m => m.ChangeStateNode(string.Empty), typeof(ArgumentNullException), null },
        { m => m.ChangeStateNode((string)null!), typeof(ArgumentNullException), null },
    };

    [Theory]
    [MemberData(nameof(RunAndChangeErrors))]
    public void A_refused_Run_or_change_raises_before_changing_anything(Action<KivStateMachine> misuse, Type errorType, string? message)
    {
        var machine = new KivStateMachine();
        AddThree(machine);
        machine.Run<NodeA>();
        // After this change the names differ (B and A), so a refused call that overwrote either
        // one would show. Straight after Run both would be equal and could hide it.
        machine.ChangeStateNode<NodeB>();
        journal.Clear();

        var error = Assert.Throws(errorType, () => misuse(machine));

        if (message is not null) Assert.Equal(message, error.Message);
        Assert.Equal(KeyB, machine.CurrentNode);
        Assert.Equal(KeyA, machine.PreviousNode);
        // Proves that B is still the node being updated, not just the name being reported.
        machine.Update();
        Assert.Equal(["B.update"], journal);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void A_failed_first_Run_leaves_an_idle_machine()
    {
        var machine = new KivStateMachine();
        AddThree(machine);

        Assert.Throws<InvalidOperationException>(() => machine.Run("Missing"));
        // With no node running, the update does nothing and both names keep their initial empty
        // string.
        machine.Update();

        Assert.Equal(string.Empty, machine.CurrentNode);
        Assert.Equal(string.Empty, machine.PreviousNode);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_change_before_any_Run_raises_and_enters_nothing()
    {
        var machine = new KivStateMachine();
        AddThree(machine);

        // NodeB is registered, so the error comes from there being no running node to leave, not
        // from a missing target.
        Assert.Throws<InvalidOperationException>(() => machine.ChangeStateNode<NodeB>());

        Assert.Equal(string.Empty, machine.CurrentNode);
        Assert.Empty(journal);
    }

    [Fact]
    public void Adding_no_node_is_refused_by_name()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new KivStateMachine().AddNode(null!));

        Assert.Equal("state", error.ParamName);
    }

    [Fact]
    public void Node_errors_reach_the_caller_with_the_machine_where_the_error_left_it()
    {
        var machine = new KivStateMachine();
        var (a, b, _) = AddThree(machine);
        machine.Run<NodeA>();
        // A failing exit stops the change before the name moves, so A stays current. With the exit
        // repaired, a failing enter leaves B current, because the name is set before OnEnter runs.
        // Nothing is rolled back.
        a.Exited = () => throw new InvalidOperationException("exit failed");

        Assert.Throws<InvalidOperationException>(() => machine.ChangeStateNode<NodeB>());
        Assert.Equal(KeyA, machine.CurrentNode);

        a.Exited = null;
        b.Entered = () => throw new InvalidOperationException("enter failed");
        Assert.Throws<InvalidOperationException>(() => machine.ChangeStateNode<NodeB>());
        Assert.Equal(KeyB, machine.CurrentNode);
    }

    [Fact]
    public void The_owner_is_set_only_through_SetOwner()
    {
        var machine = new KivStateMachine();
        var owner = new object();
        Assert.Null(machine.Owner);

        machine.SetOwner(owner);

        Assert.Same(owner, machine.Owner);
    }
}
