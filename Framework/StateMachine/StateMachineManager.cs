using Kiv.Engine;
using KivFrameWork.Singleton;

namespace KivFrameWork.StateMachine;

/// <summary>Holds the state machines, updates them every frame in registration order, finds them by short class name.</summary>
public sealed class StateMachineManager : Singleton<StateMachineManager>, ISingleton
{
    private List<KivStateMachine> stateMachineList = null!;

    // Position of the running update pass, kept so that machines removed during it neither break the walk nor get called.
    private int walkIndex = -1;

    public void OnCreate(object? createParam) => stateMachineList = new List<KivStateMachine>();

    public void OnUpdate()
    {
        try
        {
            for (walkIndex = 0; walkIndex < stateMachineList.Count; walkIndex++) stateMachineList[walkIndex].Update();
        }
        finally
        {
            walkIndex = -1;
        }
    }

    public void OnDestroy() => stateMachineList.Clear();

    public void AddStateMachine(KivStateMachine machine, object? owner = null)
    {
        if (machine is null) throw new ArgumentException("StateMachine is Empty!");
        if (IndexOf(machine) >= 0)
        {
            EngineLog.Info("StateMachine has already exist!");
            return;
        }

        machine.SetOwner(owner);
        stateMachineList.Add(machine);
    }

    public void AddStateMachine<T>(object? owner)
        where T : KivStateMachine, new() => AddStateMachine(new T(), owner);

    public T? GetStateMachine<T>()
        where T : KivStateMachine
    {
        var index = IndexOf(typeof(T).Name);

        // A same-named class from another namespace fails the cast, as the lookup is by short name only.
        return index < 0 ? null : (T)stateMachineList[index];
    }

    public void RemoveStateMachine<T>()
        where T : KivStateMachine
    {
        var name = typeof(T).Name;
        var index = IndexOf(name);
        if (index < 0)
        {
            EngineLog.Info(name + " is not exist!");
            return;
        }

        stateMachineList.RemoveAt(index);
        if (index <= walkIndex) walkIndex--;
    }

    private int IndexOf(KivStateMachine machine)
    {
        for (var i = 0; i < stateMachineList.Count; i++)
        {
            if (ReferenceEquals(stateMachineList[i], machine)) return i;
        }

        return -1;
    }

    private int IndexOf(string shortName)
    {
        for (var i = 0; i < stateMachineList.Count; i++)
        {
            if (stateMachineList[i].GetType().Name == shortName) return i;
        }

        return -1;
    }
}
