namespace KivFrameWork.StateMachine;

/// <summary>A node of a <see cref="KivStateMachine"/>; the node itself decides when to move the machine on.</summary>
public interface IStateNode
{
    void OnCreate(KivStateMachine machine);

    void OnEnter();

    void OnUpdate();

    void OnExit();
}
