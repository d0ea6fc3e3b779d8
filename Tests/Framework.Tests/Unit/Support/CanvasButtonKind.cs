/*
 * Lets one test body run against both ButtonBase and ButtonSimple. Add puts the component on the
 * given object and returns Ops, whose delegates are bound to that one component. The three event
 * objects are read once, when Ops is built.
 */
using Kiv.Engine;
using Kiv.Engine.UI;

namespace Kiv.Framework.Tests.Unit;

/// <summary>One of the two canvas buttons, put on an object and reached through the operations they share.</summary>
public sealed record CanvasButtonKind(string Name, bool Scales, Func<SceneObject, CanvasButtonKind.Ops> Add)
{
    public sealed record Ops(
        UIButton Button,
        UIEvent Start,
        UIEvent Repeat,
        UIEvent End,
        Action<float, float> EnableLongPress,
        Action<bool, float> SetGray,
        Action<bool, float> SetGrayDisable,
        Action<bool> SetGrayImmediate,
        Func<int, Task> SetDelayActive,
        Func<int, Task> SetDelayFill);

    public static readonly CanvasButtonKind Base = new("ButtonBase", true, obj =>
    {
        var b = obj.AddComponent<ButtonBase>();
        return new Ops(b, b.onLongPressStart, b.onLongPressRepeat, b.onLongPressEnd, (d, i) => b.EnableLongPress(d, i),
            (g, d) => b.SetGray(g, d), (g, d) => b.SetGrayDisable(g, d), b.SetGrayImmediate, b.SetDelayActive, b.SetDelayFill);
    });

    public static readonly CanvasButtonKind Simple = new("ButtonSimple", false, obj =>
    {
        var b = obj.AddComponent<ButtonSimple>();
        return new Ops(b, b.onLongPressStart, b.onLongPressRepeat, b.onLongPressEnd, (d, i) => b.EnableLongPress(d, i),
            (g, d) => b.SetGray(g, d), (g, d) => b.SetGrayDisable(g, d), b.SetGrayImmediate, b.SetDelayActive, b.SetDelayFill);
    });

    /// <summary>
    /// Must stay below Base and Simple: static fields initialise in textual order, so placed above
    /// them it would hold two nulls.
    /// </summary>
    public static readonly CanvasButtonKind[] Both = [Base, Simple];

    /// <summary>
    /// Replaces the record's generated text, which would list the properties, with the bare name.
    /// </summary>
    public override string ToString() => Name;
}
