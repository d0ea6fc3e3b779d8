/*
 * Supplies machine classes that differ from KivStateMachine only in name, with two called Flow in
 * separate namespaces for lookups by short class name.
 */
using KivFrameWork.StateMachine;

namespace Kiv.Framework.Tests.StateMachine.Alpha
{
    public sealed class Flow : KivStateMachine;
}

namespace Kiv.Framework.Tests.StateMachine.Beta
{
    public sealed class Flow : KivStateMachine;
}

namespace Kiv.Framework.Tests.StateMachine
{
    public sealed class OtherMachine : KivStateMachine;

    public sealed class FirstMachine : KivStateMachine;

    public sealed class SecondMachine : KivStateMachine;

    public sealed class ThirdMachine : KivStateMachine;
}
