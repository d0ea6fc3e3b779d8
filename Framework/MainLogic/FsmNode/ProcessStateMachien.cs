/*
 * Gives the boot flow a machine type of its own while each override simply passes the call to
 * KivStateMachine, so the behaviour is the base class's. Because the class is looked up by name,
 * its spelling must stay in step with the name the manager is given.
 */
using KivFrameWork.StateMachine;

/// <summary>The boot flow's machine; the state machine manager finds it by this class's name.</summary>
public sealed class ProcessStateMachien : KivStateMachine
{
    public override void Update() => base.Update();

    public override void Run<TNode>() => base.Run<TNode>();

    public override void Run(Type entryNode) => base.Run(entryNode);

    public override void Run(string entryNode) => base.Run(entryNode);

    public override void AddNode<TNode>() => base.AddNode<TNode>();

    public override void AddNode(IStateNode stateNode) => base.AddNode(stateNode);

    public override void ChangeStateNode<TNode>() => base.ChangeStateNode<TNode>();

    public override void ChangeStateNode(Type nodeType) => base.ChangeStateNode(nodeType);

    public override void ChangeStateNode(string nodeName) => base.ChangeStateNode(nodeName);

    protected override IStateNode? TryGetNode(string nodeName) => base.TryGetNode(nodeName);
}
