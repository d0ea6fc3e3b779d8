namespace KivFrameWork.StateMachine;

/// <summary>
/// Nodes added once and keyed by their class's full name; one is current. Every form of Run and
/// ChangeStateNode leads to the overridable string form, and lookups go through <see cref="TryGetNode"/>.
/// </summary>
public class KivStateMachine
{
    protected readonly Dictionary<string, IStateNode> nodes = new();
    protected IStateNode? curNode;
    protected IStateNode? preNode;

    public object? Owner { get; private set; }

    public string? currentState;

    public string CurrentNode => curNode is null ? string.Empty : KeyOf(curNode.GetType());

    public string PreviousNode => preNode is null ? string.Empty : KeyOf(preNode.GetType());

    public virtual void Update() => curNode?.OnUpdate();

    public virtual void Run<TNode>()
        where TNode : IStateNode => Run(KeyOf(typeof(TNode)));

    public virtual void Run(Type entryNode) => Run(KeyOf(entryNode));

    public virtual void Run(string entryNode)
    {
        // The error comes before any change, so a failed Run leaves the running node in place.
        var node = TryGetNode(entryNode) ?? throw new InvalidOperationException(entryNode + "状态节点不存在");
        curNode = node;
        preNode = node;
        node.OnEnter();
    }

    public virtual void AddNode<TNode>()
        where TNode : IStateNode, new() => AddNode(new TNode());

    public virtual void AddNode(IStateNode stateNode)
    {
        ArgumentNullException.ThrowIfNull(stateNode, "state");
        var key = KeyOf(stateNode.GetType());
        if (nodes.ContainsKey(key))
        {
            DEBUG.Error(key + "节点已经存在");
            return;
        }

        stateNode.OnCreate(this);

        // OnCreate may itself have added a node of this class.
        if (!nodes.TryAdd(key, stateNode)) DEBUG.Error(key + "节点已经存在");
    }

    public virtual void ChangeStateNode<TNode>()
        where TNode : IStateNode => ChangeStateNode(KeyOf(typeof(TNode)));

    public virtual void ChangeStateNode(Type nodeType) => ChangeStateNode(KeyOf(nodeType));

    public virtual void ChangeStateNode(string nodeName)
    {
        if (string.IsNullOrEmpty(nodeName)) throw new ArgumentNullException();
        var node = TryGetNode(nodeName);
        if (node is null)
        {
            DEBUG.Error("目标节点:" + nodeName + "不存在");
            return;
        }

        var current = curNode ?? throw new InvalidOperationException("状态机未运行,无法切换到" + nodeName);
        preNode = current;
        current.OnExit();
        curNode = node;
        node.OnEnter();
    }

    public void SetOwner(object? owner) => Owner = owner;

    protected virtual IStateNode? TryGetNode(string nodeName) => nodes.TryGetValue(nodeName, out var node) ? node : null;

    private static string KeyOf(Type type) => type.FullName ?? type.Name;
}
