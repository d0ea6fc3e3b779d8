using System.Collections;

namespace Kiv.Engine;

/// <summary>
/// A frame-stepped routine. It waits on what its enumerator yields: null (next frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, a nested enumerator (run to its end first), another <see cref="Routine"/> or
/// any <see cref="IPendingOperation"/>.
/// </summary>
public sealed class Routine : IPendingOperation
{
    internal enum WaitKind { NextFrame, Time, Operation }

    private readonly Stack<IEnumerator> stack = new();
    private readonly RoutineRunner? runner;
    private IPendingOperation? operation;
    private int steppedFrame;

    internal Routine(Component owner, IEnumerator root, string? methodName, RoutineRunner? runner)
    {
        Owner = owner;
        Root = root;
        MethodName = methodName;
        this.runner = runner;
        stack.Push(root);
    }

    public Component Owner { get; }

    public IEnumerator Root { get; }

    public string? MethodName { get; }

    public bool IsDone { get; private set; }

    /// <summary>The exception text when a step threw; null otherwise.</summary>
    public string? Error { get; private set; }

    internal WaitKind Wait { get; private set; }

    /// <summary>When a timed wait ends.</summary>
    internal Deadline Until { get; private set; }

    internal static Routine Finished(Component owner)
    {
        var r = new Routine(owner, Array.Empty<object>().GetEnumerator(), null, null);
        r.IsDone = true;
        return r;
    }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        operation = null;
        Owner.RemoveRoutine(this);
        runner?.NoteStopped();
    }

    /// <summary>Ends the routine with a logged failure (a throwing step, or a wait that threw when asked).</summary>
    internal void Fail(Exception e)
    {
        EngineLog.Exception(e, $"routine on {Owner.SceneObject.Name} failed");
        Error = e.Message;
        Stop();
    }

    internal bool IsReady(int frame, ClockState clock)
    {
        if (frame <= steppedFrame) return false;
        return Wait switch
        {
            WaitKind.Time => Until.HasPassed(clock),
            WaitKind.Operation => operation!.IsDone,
            _ => true,
        };
    }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Step()
    {
        operation = null;
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }

            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Stop();
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitSeconds w:
                    Wait = WaitKind.Time;
                    Until = Deadline.After(runner!.Clock, w.Seconds, unscaled: false);
                    break;
                case WaitRealSeconds w:
                    Wait = WaitKind.Time;
                    Until = Deadline.After(runner!.Clock, w.Seconds, unscaled: true);
                    break;
                case IPendingOperation op:
                    Wait = WaitKind.Operation;
                    operation = op;
                    break;
                default:
                    Wait = WaitKind.NextFrame;
                    break;
            }

            steppedFrame = runner?.Clock.FrameCount ?? 0;
            return;
        }
    }
}
