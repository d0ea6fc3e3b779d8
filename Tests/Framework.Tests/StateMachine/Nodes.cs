/*
 * Supplies the nodes and machines that the state machine tests observe. RecordingNode writes an
 * entry for each call and then runs an optional callback, while OpenMachine and SpyMachine expose
 * stored nodes and incoming changes.
 */
using KivFrameWork.StateMachine;

namespace Kiv.Framework.Tests.StateMachine;

/// <summary>A node that records its calls ("A.enter", ...) and can be given extra work per call.</summary>
public abstract class RecordingNode : IStateNode
{
    /// <summary>
    /// Without a list the node gets its own, so its entries stay apart from those of other nodes.
    /// </summary>
    protected RecordingNode(List<string>? journal) => Journal = journal ?? new List<string>();

    public List<string> Journal { get; }

    public KivStateMachine? Machine { get; private set; }

    public Action? Entered;
    public Action? Exited;
    public Action? Updated;

    public void OnCreate(KivStateMachine machine)
    {
        Machine = machine;
        Record("create");
    }

    public void OnEnter()
    {
        Record("enter");
        // Runs after the entry is written, so a callback that throws or changes state still leaves
        // "enter" in its proper place.
        Entered?.Invoke();
    }

    public void OnUpdate()
    {
        Record("update");
        Updated?.Invoke();
    }

    public void OnExit()
    {
        Record("exit");
        Exited?.Invoke();
    }

    /// <summary>
    /// Cuts "Node" out of the class name: NodeA entering gives "A.enter".
    /// </summary>
    private void Record(string what) => Journal.Add(GetType().Name.Replace("Node", string.Empty, StringComparison.Ordinal) + "." + what);
}

public sealed class NodeA(List<string>? journal = null) : RecordingNode(journal)
{
    /// <summary>
    /// An optional parameter does not make a constructor parameterless for creation by type, as in
    /// AddNode&lt;NodeA&gt;(), so this one is declared as well.
    /// </summary>
    public NodeA() : this(null) { }
}

public sealed class NodeB(List<string>? journal = null) : RecordingNode(journal)
{
    public NodeB() : this(null) { }
}

public sealed class NodeC(List<string>? journal = null) : RecordingNode(journal)
{
    public NodeC() : this(null) { }
}

public sealed class FailingNode : IStateNode
{
    public void OnCreate(KivStateMachine machine) => throw new InvalidOperationException("create failed");

    public void OnEnter() { }

    public void OnUpdate() { }

    public void OnExit() { }
}

/// <summary>Shows what the machine stores, through its protected lookup.</summary>
public sealed class OpenMachine : KivStateMachine
{
    public IStateNode? Node(string name) => TryGetNode(name);

    public int NodeCount => nodes.Count;
}

/// <summary>Overrides only the string form of ChangeStateNode and sees every form arrive there.</summary>
public sealed class SpyMachine : KivStateMachine
{
    public List<string> Changes { get; } = new();

    public override void ChangeStateNode(string nodeName)
    {
        // Recorded before the base call, so a name the machine then refuses is listed too.
        Changes.Add(nodeName);
        base.ChangeStateNode(nodeName);
    }
}
